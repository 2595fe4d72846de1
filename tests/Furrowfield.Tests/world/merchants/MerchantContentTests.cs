/*
 * Checks the merchant content itself: the two merchant templates, the bubble template and the
 * merchants placed in the packaged worlds. The first tests inspect prototypes taken from the
 * template cache, the last one loads every world layout with the crop catalogue. No game is
 * started, so what is checked is how the objects are built and not how they behave.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class MerchantContentTests
{
    [Theory]
    [InlineData("Merchant", typeof(Merchand))]
    [InlineData("Fisherman", typeof(FishemanPNJ))]
    public void AMerchantTemplateDancesThrowsCoinsAndIsReachedApartFromItsModel(string template, Type type)
    {
        var root = FarmTemplates.Prototype<GameObject>(template)!;
        // The cast holds for both rows because the fisherman's type derives from Merchand.
        var merchant = (Merchand)root.GetComponent(type)!;
        Assert.NotNull(merchant.CoinDrop);
        Assert.NotNull(merchant.SignPrefab);
        Assert.Equal(5f, merchant.HappyDuration);
        var anim = merchant.Anim!;
        // The animator sits on a child object, so the model can be switched off without switching
        // off the merchant.
        Assert.NotSame(root, anim.GameObject);
        Assert.True(anim.HasState(0, "Idle"));
        Assert.True(anim.HasState(0, "Happy"));
        Assert.Equal("Idle", anim.Controller!.Layers[0].DefaultState);

        // hiding the model keeps the volume the player sells through
        var volume = Assert.Single(root.GetComponentsInChildren<Collider>(true));
        Assert.Equal(Layers.IndexOf("Interaction"), volume.GameObject.Layer);
        Assert.Null(volume.GameObject.GetComponentInParent<Animator>(true));
        Assert.Same(merchant, volume.GameObject.GetComponentInParent<Merchand>(true));
    }

    [Fact]
    public void TheBubbleHasItsThreeLayoutsAndFiveCompleteIconSlots()
    {
        var bubble = FarmTemplates.Prototype<MerchandBubble>("MerchandBubble")!;
        // The bubble starts hidden and appears only once something shows it.
        Assert.False(bubble.GameObject.ActiveSelf);
        Assert.NotNull(bubble.StringAndIconRoot);
        Assert.NotNull(bubble.StringOnlyRoot);
        Assert.NotNull(bubble.MessageText);
        Assert.NotNull(bubble.SpecialPNJRoot);
        Assert.NotNull(bubble.StuffRoot);
        Assert.NotNull(bubble.SpecialPNJMessageText);
        Assert.Equal(5, bubble.Icons.Length);
        Assert.All(bubble.Icons, slot =>
        {
            Assert.NotNull(slot.BG);
            Assert.NotNull(slot.Icon);
            Assert.NotNull(slot.Text);
            Assert.NotNull(slot.CropLevelText);
            Assert.NotNull(slot.CropLevelRoot);
        });
        // Guards against two slots bound to the same object, which would pass the null checks but
        // show fewer than five icons.
        Assert.Equal(5, bubble.Icons.Select(s => s.GameObject).Distinct().Count());
    }

    [Fact]
    public void EveryMerchantOfTheIslandsComesFromItsTemplateAndALockedOneWaitsForItsParcel()
    {
        foreach (var world in WorldLayoutLoader.LoadFromContent(CropRegistry.FromFiles(Content.Catalog("crops", ".json").Values)))
        {
            Assert.NotEmpty(world.Merchants);
            foreach (var parcel in world.Parcels.Where(p => p.Merchant != null))
            {
                var merchant = parcel.Merchant!;
                Assert.NotNull(merchant.Anim);
                Assert.NotEmpty(merchant.Crops);
                // A merchant is active exactly when its parcel is unlocked; a locked one is built
                // but stays switched off.
                Assert.Equal(!parcel.IsLocked, merchant.GameObject.ActiveSelf);
                Assert.Equal(parcel.Fisheman != null ? "Fisherman" : "Merchant", merchant.GameObject.Name);
            }
        }
    }
}
