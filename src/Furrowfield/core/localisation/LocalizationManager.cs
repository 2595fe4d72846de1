using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The scene's string table: English with the device language laid over it, built once at creation.
/// Every text the player reads goes through <see cref="Localize(string)"/>.
/// </summary>
public sealed class LocalizationManager : Behaviour
{
    private static LocalizationManager? _instance;

    private Localizer _localizer = new(new LocalizationTable());

    public static LocalizationManager Instance =>
        _instance ?? throw new InvalidOperationException("There is no LocalizationManager in the scene.");

    public SupportedLanguage Language { get; private set; } = SupportedLanguage.English;

    protected override void Awake()
    {
        _instance = this;
        Build(DeviceInfo.Locale, LocalizationTables.Open);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Builds the table for a locale from the given tables (the packaged ones at creation).</summary>
    internal void Build(CultureInfo locale, Func<SupportedLanguage, TextReader?> open)
    {
        Language = LanguageChooser.Choose(LanguageChooser.IdentifierOf(locale));
        _localizer = new Localizer(LocalizationTable.Build(Language, open));
        // every character the table can show, so the window's font atlas is built once at start
        FontGlyphs.Add(_localizer.Table.Texts);
        GameManagerBase.STRING_YES = TextOr("Yes", GameManagerBase.DefaultYes);
        GameManagerBase.STRING_NO = TextOr("No", GameManagerBase.DefaultNo);
        GameManagerBase.STRING_LIKEMSG = TextOr("LikeMsg", GameManagerBase.DefaultLikeMsg);
    }

    private string TextOr(string key, string fallback) =>
        _localizer.Table.TryGetText(key.ToLowerInvariant(), out _) ? _localizer.Localize(key) : fallback;

    public string Localize(string? text) => _localizer.Localize(text);

    public string Format(string key, params string[]? args) => _localizer.Format(key, args);

    public string?[] Localize(string?[]? text) => _localizer.Localize(text);

    public string Localize(string? text, long amount) => _localizer.Localize(text, amount);

    public string LocalizePlural(string key) => _localizer.LocalizePlural(key);

    public string LocalizeTime(TimeSpan span, bool shortTime, bool lowPrecision) =>
        _localizer.LocalizeTime(span, shortTime, lowPrecision);

    public static string AutoCaps(string? input) => Localizer.AutoCaps(input);

    [return: NotNullIfNotNull(nameof(str))]
    public string? capitalize(string? str) => Localizer.Capitalize(str);

    public string ReplaceFullWords(string text, string search, string replaceBy) =>
        Localizer.ReplaceFullWords(text, search, replaceBy);
}
