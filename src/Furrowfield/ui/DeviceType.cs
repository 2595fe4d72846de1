namespace Furrowfield;

/// <summary>Screen aspect classes.</summary>
public enum DeviceType
{
    iPhone = 0,
    iPhoneX = 1,
    iPad = 2,
}
