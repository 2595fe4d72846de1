/*
 * Holds an immutable RGBA colour, with arithmetic, blending and conversion to and from bytes and
 * HTML text. Arithmetic leaves channels unclamped, so values outside 0..1 survive until ToBytes
 * limits them. TryParseHtml tries the colour names first and then hex digits, building the result
 * through FromBytes. The two ToHtml methods go the other way through ToBytes, so they carry only
 * byte precision.
 */
using System.Globalization;

namespace Furrowfield.Engine;

/// <summary>A colour as four floats, red, green, blue and alpha, nominally 0 to 1.</summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    /// <summary>
    /// Transparent black, the same value as default(Color).
    /// </summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    /// <summary>
    /// Not pure yellow: its bytes are 255, 235, 4, so the name "yellow" and "#FFFF00" parse to
    /// different colours.
    /// </summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Grey => Gray;

    /// <summary>A colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Linear blend clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0 to 1 at t = 1.5 gives 1.5. Alpha is blended like the
    /// other channels.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled too, so halving an opaque colour also makes it half transparent; use
    /// WithAlpha on the result to keep it opaque.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>Channels as bytes, each clamped and rounded.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// NaN becomes 0, and clamping comes before the cast so that the value fits a byte. 0.5 gives
    /// 127.5, which rounds to the even 128. Values made by FromBytes return to the same byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    /// <summary>
    /// Parses an HTML colour: "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the "#" may be left out),
    /// or one of the names red, green, blue, white, black, yellow, cyan, magenta, grey/gray, clear.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Failure leaves the colour at default, which is transparent black.
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        // Names are looked up only without a "#", so "#red" goes on to the hex check and fails
        // there. No name consists solely of hex digits, so trying names first hides no hex colour.
        if (s[0] != '#' && TryNamed(s, out color)) return true;
        if (s[0] == '#') s = s[1..];
        // Also rejects a lone "#", which is empty by now.
        if (s.Length is not (3 or 4 or 6 or 8)) return false;
        // Checked before parsing, so the Parse calls below cannot throw on a bad character.
        foreach (var ch in s)
            if (!Uri.IsHexDigit(ch)) return false;
        // Times 17 repeats the digit, as the short form means: F is 15 * 17 = 255 and 8 is 136,
        // the same as "88".
        byte Digit(int i) => (byte)(int.Parse(s.AsSpan(i, 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture) * 17);
        byte Pair(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        color = s.Length switch
        {
            3 => FromBytes(Digit(0), Digit(1), Digit(2)),
            4 => FromBytes(Digit(0), Digit(1), Digit(2), Digit(3)),
            6 => FromBytes(Pair(0), Pair(2), Pair(4)),
            _ => FromBytes(Pair(0), Pair(2), Pair(4), Pair(6)),
        };
        return true;
    }

    /// <summary>Parses an HTML colour or throws <see cref="FormatException"/>.</summary>
    public static Color ParseHtml(string text) =>
        TryParseHtml(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour.");

    private static bool TryNamed(string s, out Color color)
    {
        // Lowercased by invariant rules, so matching ignores case and does not depend on the
        // user's culture.
        switch (s.ToLowerInvariant())
        {
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "yellow": color = Yellow; return true;
            case "cyan": color = Cyan; return true;
            case "magenta": color = Magenta; return true;
            case "grey": case "gray": color = Gray; return true;
            case "clear": color = Clear; return true;
            default: color = default; return false;
        }
    }

    /// <summary>"RRGGBB", without "#".</summary>
    public string ToHtmlRgb()
    {
        // Alpha is dropped, so parsing the text again gives an opaque colour.
        var (r, g, b, _) = ToBytes();
        return $"{r:X2}{g:X2}{b:X2}";
    }

    /// <summary>"RRGGBBAA", without "#".</summary>
    public string ToHtmlRgba()
    {
        var (r, g, b, a) = ToBytes();
        return $"{r:X2}{g:X2}{b:X2}{a:X2}";
    }

    /// <summary>
    /// Compares the exact floats, so two colours that give the same bytes can still be unequal.
    /// </summary>
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>
    /// Invariant culture keeps a point as the decimal separator, so it cannot be confused with the
    /// commas between channels.
    /// </summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
