/*
 * Turns two lists of percentages into price changes on a loaded world. The lists arrive as arrays
 * or as text, are stored in the two modifier fields and change nothing until ApplyEconomyModifiers
 * reads them, so they must be set before that call. It multiplies the world's prices in place, so
 * calling it twice on the same world compounds the factors. ApplyBigBarns stands apart: it passes
 * a switch to the barns of the current world.
 */
using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The economy harmonisation: per section in gameplay order, factors on costs and on the gains of its merchants' crops.</summary>
public partial class GameController
{
    /// <summary>
    /// Both the cap on sections scaled and the exact length a list needs to take effect.
    /// </summary>
    public const int HarmonisationSections = 7;

    public IReadOnlyList<int> EconomyGainModifierValues => _economyGainModifierValues;
    public IReadOnlyList<int> EconomyCostModifierValues => _economyCostModifierValues;

    /// <summary>
    /// Null becomes an empty list, which leaves every factor at 1.
    /// </summary>
    public void SetEconomyGainModifierValues(int[]? gains, int[]? costs)
    {
        _economyGainModifierValues = gains ?? Array.Empty<int>();
        _economyCostModifierValues = costs ?? Array.Empty<int>();
    }

    /// <summary>
    /// Reads two percentage lists ("150;100,100 ..."). A piece that is not an integer makes its list invalid,
    /// so its factors stay 1.
    /// </summary>
    public void SetEconomyGainModifierValues(string? gains, string? costs) =>
        SetEconomyGainModifierValues(ParsePercentages(gains, "gains"), ParsePercentages(costs, "costs"));

    private static int[] ParsePercentages(string? text, string what)
    {
        if (string.IsNullOrEmpty(text)) return Array.Empty<int>();
        var pieces = text.Split(new[] { ',', ';', ' ', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        var values = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            // One bad piece discards the values already read: "150;1.5" yields an empty list, not
            // 150 alone.
            if (int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i])) continue;
            Log.Warning($"Economy {what} harmonisation '{text}': '{pieces[i]}' is not an integer; the {what} stay unchanged");
            return Array.Empty<int>();
        }
        return values;
    }

    /// <summary>Scales the freshly loaded world's costs and gains, section by section in gameplay order.</summary>
    public void ApplyEconomyModifiers(World world)
    {
        int passes = Math.Min(HarmonisationSections, world.SectionsInGameplayOrder.Length);
        for (int k = 0; k < passes; k++)
        {
            // A list counts only with exactly seven entries; with three, even the first three
            // sections get 1. An entry of 150 becomes 1.5.
            float g = _economyGainModifierValues.Length == HarmonisationSections ? _economyGainModifierValues[k] * 0.01f : 1f;
            float f = _economyCostModifierValues.Length == HarmonisationSections ? _economyCostModifierValues[k] * 0.01f : 1f;
            double cost = f;
            var section = world.SectionsInGameplayOrder[k];
            if (section == null) continue;
            foreach (var parcel in section.GetComponentsInChildren<Parcel>(true))
            {
                // Comes before the merchant test so that parcels without a merchant are repriced
                // too.
                parcel.UnlockPrice *= cost;
                // a factor of 1 leaves the authored values as they are (rounding them up would change fractions)
                if (parcel.Merchant == null || g == 1f) continue;
                foreach (var crop in parcel.Merchant.Crops)
                {
                    if (crop == null) continue;
                    var values = world.GetCropDataValue(crop, false);
                    if (values == null) continue;
                    // Rounds up to a whole number: with a gain of 150, a value of 3 becomes 4.5
                    // and is stored as 5.
                    values.DropValue = (int)MathF.Ceiling(g * values.DropValue);
                    values.LevelExtraValue = MathF.Ceiling(g * values.LevelExtraValue);
                }
            }
            var barn = section.SectionBarn;
            if (barn != null)
            {
                Scale(barn.BarnPrices, cost, barn.BarnPrices.Count);
                // The length of worker 1's list sets how many levels are scaled for all three
                // workers.
                int workerLevels = barn.Worker1Prices.Count;
                Scale(barn.Worker1Prices, cost, workerLevels);
                Scale(barn.Worker2Prices, cost, workerLevels);
                Scale(barn.Worker3Prices, cost, workerLevels);
            }
            // Locked parcel k of the final section takes the cost factor of section k.
            var bridge = world.SectionFinal?.LockedParcels;
            if (bridge != null && k < bridge.Length && bridge[k] != null) bridge[k].UnlockPrice *= cost;
        }
    }

    private static void Scale(List<HugeNumber> prices, double factor, int count)
    {
        // The second bound ends the loop early when a list is shorter than count.
        for (int i = 0; i < count && i < prices.Count; i++) prices[i] *= factor;
    }

    public void ApplyBigBarns(bool bigBarns)
    {
        var world = WorldController.Instance;
        if (world == null) return;
        foreach (var section in world.Sections) section.SectionBarn?.SetBigBarn(bigBarns);
    }
}
