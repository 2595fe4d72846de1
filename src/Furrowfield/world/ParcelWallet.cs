namespace Furrowfield;

/// <summary>The coins already paid into a parcel that is still locked.</summary>
public class ParcelWallet : ParcelPosition
{
    public HugeNumber Wallet;

    public ParcelWallet() { }

    public ParcelWallet(int x, int y) : base(x, y) { }
}
