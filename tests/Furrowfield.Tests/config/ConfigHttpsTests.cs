/*
 * Downloads the configuration from a local Kestrel server with a self-signed certificate, to check
 * certificate trust and the size cap through the real HTTP client. xUnit runs InitializeAsync
 * before each case and DisposeAsync after it, so a case has its own certificate, server and port.
 * The start-up test boots the managers until the game is initialised and tells from the resulting
 * multiplier whether the download or the cache was used. The size test skips the managers and
 * calls the client directly.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Furrowfield.Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using HttpResponse = Furrowfield.Engine.HttpResponse;
using Microsoft.Extensions.Logging;

namespace Furrowfield.Tests;

/// <summary>The configuration downloaded from a real HTTPS server on the loopback, whose certificate is made here.</summary>
[Collection("Game")]
public sealed class ConfigHttpsTests : IAsyncLifetime
{
    /// <summary>
    /// The two texts differ only in the multiplier, so 2 means that the download took effect and 3
    /// that the cache did.
    /// </summary>
    private const string Served = "panel A:\nGameController.GainsMultiplier = 2;\n";
    private const string Cached = "panel A:\nGameController.GainsMultiplier = 3;\n";

    private X509Certificate2 _certificate = null!;
    private WebApplication _server = null!;
    private string _base = "";

    public async Task InitializeAsync()
    {
        _certificate = MakeCertificate();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 asks the system for a free port, so the address is known only after the server
        // has started and is read from Urls then.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, o => o.UseHttps(_certificate)));
        _server = builder.Build();
        _server.MapGet("/config.bin", () => Results.Bytes(ConfigManager.Encrypt(Served), "application/octet-stream"));
        // One byte past the cap, sent from a finished array, so the response announces its length
        // up front.
        _server.MapGet("/sized", () => Results.Bytes(new byte[ConfigManager.ConfigMaxBytes + 1], "application/octet-stream"));
        // Writes 40 × 65,536 = 2,621,440 bytes without announcing a length, so the client can
        // learn the size only while reading.
        _server.MapGet("/streamed", async (HttpContext c) =>
        {
            var chunk = new byte[64 * 1024];
            for (int i = 0; i < 40; i++) await c.Response.Body.WriteAsync(chunk);
        });
        await _server.StartAsync();
        _base = _server.Urls.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        await _server.StopAsync();
        await _server.DisposeAsync();
        _certificate.Dispose();
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The client connects by IP address, and host name checks look for it among the
        // alternative names.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Marks the certificate as an authority, since it is also the root that the trusting
        // client is given.
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddHours(1));
        // Exporting and loading again yields a certificate with its own copy of the private key,
        // which stays usable after key and made are disposed on return.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStartUpDownloadsOnlyFromATrustedServerElseUsesTheCache(bool trusted)
    {
        var gains = GameController.GainsMultiplier;
        using var scope = new GameScope();
        try
        {
            // RawData holds only the public certificate, which is what a client needs to trust the
            // server. The plain client has no reason to accept a self-signed one, so its request
            // fails.
            Application.Http = trusted ? new SystemHttpClient(X509CertificateLoader.LoadCertificate(_certificate.RawData)) : new SystemHttpClient();
            // The cache and the address must be in place before the managers are added and start
            // to load.
            File.WriteAllBytes(scope.FileOf("config.txtr"), ConfigManager.Encrypt(Cached));
            Application.Settings.SetString(ConfigManager.UrlSetting, _base + "/config.bin");
            var config = scope.Add<ConfigManager>();
            scope.Add<UIController>();
            scope.Add<TessikNubble>();
            var manager = scope.Add<TestGameManager>("GameController");

            // The download runs in real time while the scene advances only by ticks, so the loop
            // does both at nearly the same pace: 2 ms simulated, then a sleep of at least 2 ms.
            // After 30 s it gives up and the asserts below report it.
            var watch = Stopwatch.StartNew();
            while (!GameManagerBase.IsGameInitialized && watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                scope.Scene.Tick(0.002f);
                Thread.Sleep(2);
            }

            Assert.True(config.IsLoaded);
            Assert.True(GameManagerBase.IsGameInitialized);
            Assert.Equal("A", manager.Save!.ABTestPanel);
            Assert.Equal(trusted ? 2.0 : 3.0, GameController.GainsMultiplier);
            // A successful download also replaces the cache file; a failed one leaves it as it
            // was.
            Assert.Equal(trusted ? Served : Cached, ConfigManager.Decrypt(File.ReadAllBytes(scope.FileOf("config.txtr"))));
            var error = scope.Log.Messages.FirstOrDefault(m => m.StartsWith("Error loading config : ", StringComparison.Ordinal));
            if (trusted) Assert.Null(error);
            else Assert.Contains("certificate", error ?? "none", StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            GameController.GainsMultiplier = gains;
            new ConfigManager().ParseConfig("");
        }
    }

    [Theory]
    [InlineData("/sized")]
    [InlineData("/streamed")]
    public async Task ABodyPastTheCapIsRefusedWhetherItsLengthIsAnnouncedOrNot(string path)
    {
        var client = new SystemHttpClient(X509CertificateLoader.LoadCertificate(_certificate.RawData));
        // The status stays 200 because the headers had arrived before the body was refused, so
        // callers must look at Ok, not at the status. No partial body is handed out.
        var capped = await client.GetAsync(_base + path, TimeSpan.FromSeconds(20), CancellationToken.None, ConfigManager.ConfigMaxBytes);
        Assert.False(capped.Ok);
        Assert.Equal(200, capped.StatusCode);
        Assert.Equal(HttpResponse.TooLargeError(ConfigManager.ConfigMaxBytes), capped.Error);
        Assert.Empty(capped.Body);

        // The same request without a cap succeeds, which shows that the cap caused the refusal and
        // not the server.
        var whole = await client.GetAsync(_base + path, TimeSpan.FromSeconds(20), CancellationToken.None);
        Assert.True(whole.Ok);
        Assert.True(whole.Body.LongLength > ConfigManager.ConfigMaxBytes);
    }
}
