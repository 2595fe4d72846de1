using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The A/B service behind the remote variables.</summary>
public static class Moravel
{
    public static class Config
    {
        public const string DefaultVariant = "000";

        private static string _variantId = DefaultVariant;

        /// <summary>The A/B variant; "000" until the service sets it. Read before the SDK starts, it warns.</summary>
        public static string VariantId
        {
            get
            {
                if (!TessikNubble.IsInitialized) Log.Warning("Moravel.Config.VariantId read before the A/B service is initialised.");
                return _variantId;
            }
        }

        internal static void SetVariant(string id) => _variantId = string.IsNullOrEmpty(id) ? DefaultVariant : id;

        internal static void Reset() => _variantId = DefaultVariant;
    }
}
