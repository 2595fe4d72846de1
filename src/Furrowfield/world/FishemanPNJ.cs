namespace Furrowfield;

/// <summary>The fisherman: a merchant whose parcel opens fishing.</summary>
public class FishemanPNJ : Merchand
{
}
