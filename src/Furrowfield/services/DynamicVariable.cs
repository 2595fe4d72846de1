namespace Furrowfield;

/// <summary>
/// The publisher's remote variables. No remote A/B service is connected, so every key gives its default at once.
/// </summary>
public static class DynamicVariable<T>
{
    public static T Get(string key, T defaultValue) => defaultValue;
}
