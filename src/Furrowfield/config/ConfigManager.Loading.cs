using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Loading, once per launch: the configuration text is downloaded over https, or read from the encrypted cache of
/// the last download that parsed; the loaded flag is raised whatever happens.
/// </summary>
public partial class ConfigManager
{
    /// <summary>Stored settings: the configuration address over the scene's, and the cache's key and IV.</summary>
    public const string UrlSetting = "ConfigUrl";
    public const string CacheKeySetting = "ConfigCacheKey";
    public const string CacheIVSetting = "ConfigCacheIV";

    /// <summary>A downloaded body larger than this is refused unread.</summary>
    public const long ConfigMaxBytes = 1024 * 1024;

    public const int TimeoutSeconds = 8;
    public const string DefaultCacheFile = "config.txt";
    public const string CacheSuffix = "r";

    private const string DefaultKey = "Rk4pWz9mHq2TxB7n";
    private const string DefaultIV = "Lf8sVd3jNc6Gy1Qa";

    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>For tests: the cache-buster number, 0 to 99998; the scene's random source otherwise.</summary>
    internal static Func<int>? CacheBusterDraw;

    /// <summary>The cache file without its suffix: the game manager's name, confined to the data folder.</summary>
    public string CacheFile
    {
        get
        {
            var name = GameManagerBase.Instance?.ConfigCacheFile ?? DefaultCacheFile;
            try
            {
                return Application.PathInDataFolder(name);
            }
            catch (ArgumentException)
            {
                Log.Error("CFG> The configuration cache name is refused; " + DefaultCacheFile + " is used.");
                return Application.PathInDataFolder(DefaultCacheFile);
            }
        }
    }

    private string CachePath => CacheFile + CacheSuffix;

    protected override void Start()
    {
        var url = ConfigUrl();
        if (!string.IsNullOrEmpty(url) && Application.IsInternetReachable)
        {
            if (IsSecure(url))
            {
                StartRoutine(DownloadConfig(url));
                return;
            }
            Log.Error("CFG> Refusing insecure configuration URL");
        }
        try
        {
            if (!TryLoadingFromCache()) Log.Info("No configuration loaded");
        }
        finally { _isLoaded = true; }
    }

    private static string? ConfigUrl()
    {
        var settings = Application.Settings;
        return settings.HasKey(UrlSetting) ? settings.GetString(UrlSetting) : GameManagerBase.Instance?.ConfigUrl;
    }

    private static bool IsSecure(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps;

    /// <summary>The address with the cache buster "cb=" appended after "&amp;" or "?".</summary>
    public static string BuildRequestUrl(string url, int number) =>
        url + (url.Contains('?') ? "&" : "?") + "cb=" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the body is ciphertext: the address (without the added parameter) ends in ".bin".</summary>
    public static bool IsCipheredUrl(string url) => url.EndsWith(".bin", StringComparison.Ordinal);

    public IEnumerator DownloadConfig(string uri)
    {
        // whatever fails on the way, the start-up must not wait for ever
        try
        {
            int number = CacheBusterDraw?.Invoke() ?? Rng.Range(0, 99999);
            var request = WebRequest.Get(BuildRequestUrl(uri, number), TimeoutSeconds, maxBytes: ConfigMaxBytes);
            float start = Time.Elapsed;
            bool timedOut = false;
            while (!request.IsDone)
            {
                if (Time.Elapsed - start > TimeoutSeconds)
                {
                    request.Abort();
                    timedOut = true;
                    break;
                }
                yield return new WaitForEndOfFrame();
            }
            var response = request.Response;
            var refusal = timedOut ? "Timeout Abortion" : Refusal(response);
            if (refusal != null)
            {
                Log.Error("Error loading config : " + refusal);
                TryLoadingFromCache();
            }
            else Accept(uri, response!);
        }
        finally { _isLoaded = true; }
    }

    /// <summary>Why a finished request is not a configuration, before its content is read; null when it may be.</summary>
    private static string? Refusal(HttpResponse? response)
    {
        if (response == null) return "Error unknown";
        if (response.Error != null) return response.Error.Length > 0 ? response.Error : "Error unknown";
        if (response.StatusCode is < 200 or >= 300) return "HTTP status " + response.StatusCode.ToString(CultureInfo.InvariantCulture);
        if (response.Body.LongLength > ConfigMaxBytes) return HttpResponse.TooLargeError(ConfigMaxBytes);
        var type = response.Header("Content-Type");
        if (type != null && type.TrimStart().StartsWith("text/html", StringComparison.OrdinalIgnoreCase)) return HtmlRefusal;
        return null;
    }

    private const string HtmlRefusal = "the answer is an HTML page";

    /// <summary>A captive portal's page parses (its lines with "=" are code lines), so it never reaches the parser.</summary>
    private static bool LooksLikeHtml(string text)
    {
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c) || c == '\uFEFF') continue;
            return c == '<';
        }
        return false;
    }

    private void Accept(string uri, HttpResponse response)
    {
        string text;
        try
        {
            text = IsCipheredUrl(uri) ? Decrypt(response.Body) : response.Text;
        }
        catch (Exception e)
        {
            WebParseFailed(e);
            return;
        }
        if (LooksLikeHtml(text))
        {
            Log.Error("Error loading config : " + HtmlRefusal);
            TryLoadingFromCache();
            return;
        }
        try
        {
            ParseConfig(text);
        }
        catch (Exception e)
        {
            WebParseFailed(e);
            return;
        }
        SaveToCache(text);
    }

    private void WebParseFailed(Exception e)
    {
        Log.Error("Failed parsing web config : " + e.Message);
        TryLoadingFromCache();
    }

    /// <summary>True when the cache existed, decrypted and parsed.</summary>
    public bool TryLoadingFromCache()
    {
        var path = CachePath;
        var read = AtomicFile.ReadBytes(path);
        if (read.Status == FileReadStatus.Missing) return false;
        Log.Info("Loading config from cyphered cache");
        try
        {
            if (!read.Ok) throw new IOException($"'{path}' could not be read: {read.Reason}");
            ParseConfig(Decrypt(read.Bytes!));
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>Encrypts the text and replaces the cache file at once (a temporary file, flushed, renamed); never raises.</summary>
    public void SaveToCache(string cfgText)
    {
        try
        {
            AtomicFile.WriteAllBytes(CachePath, Encrypt(cfgText), keepBackup: false);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>AES-128, CBC, PKCS#7 with the cache key and IV; raises on a wrong length or bad padding.</summary>
    public static string Decrypt(byte[] data)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return Utf8.GetString(aes.DecryptCbc(data, salt, PaddingMode.PKCS7));
    }

    public static byte[] Encrypt(string text)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(Utf8.GetBytes(text ?? ""), salt, PaddingMode.PKCS7);
    }

    private static byte[] key => SecretSetting(CacheKeySetting, DefaultKey);

    private static byte[] salt => SecretSetting(CacheIVSetting, DefaultIV);

    /// <summary>The setting's 16 ASCII characters as bytes; anything else gives the default. The value is never logged.</summary>
    private static byte[] SecretSetting(string name, string fallback)
    {
        var settings = Application.Settings;
        if (settings.HasKey(name))
        {
            var value = settings.GetString(name, "");
            if (value.Length == 16 && value.All(c => c < 128)) return Encoding.ASCII.GetBytes(value);
            Log.Warning("CFG> The stored setting " + name + " is not 16 ASCII characters; the default is used.");
        }
        return Encoding.ASCII.GetBytes(fallback);
    }
}
