/*
 * Checks how TemplateLibrary builds object trees from JSON and copies them. A text is first loaded
 * into a prototype, and copies are then made from that, either into the scene or detached from it.
 * Seller has a field of each kind that needs its own treatment: plain values, lists, records,
 * references inside the tree and references to another template. The tests change one copy and
 * look at the others to prove that nothing is shared, and feed in faulty texts to check that the
 * error names the place.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class TemplateTests
{
    /// <summary>
    /// The "type" names in the JSON are looked up among registered types, so this must run before a
    /// template loads. xUnit makes a new instance for each test, so the call is repeated and must
    /// tolerate that.
    /// </summary>
    public TemplateTests() => TemplateLibrary.RegisterAssembly(typeof(TemplateTests).Assembly);

    public enum Mood { Calm, Happy }

    public sealed class Stock
    {
        public string Crop = "";
        public int Amount;
    }

    public sealed class Seller : Behaviour
    {
        public float Speed;
        public Mood Mood;
        public List<int> Prices = new();
        public List<Stock> Stocks = new();
        /// <summary>
        /// In JSON this is a path from the object that holds the component: "Body/Head" starts at
        /// the seller, not at the scene root.
        /// </summary>
        public Transform? Head;
        public Seller? Friend;
        public GameObject? CoinTemplate;
        public Vector3 Offset;
    }

    /// <summary>
    /// Seller uses Coin in two ways: "template" stores a reference to the prototype, while "use"
    /// builds a child from it and here gives it the name Pocket.
    /// </summary>
    private static readonly Dictionary<string, string> Texts = new()
    {
        ["Coin"] = """{ "name": "Coin", "scale": 0.5 }""",
        ["Seller"] = """
        {
          "name": "Seller", "position": [1, 0, 2], "rotation": [0, 90, 0],
          "components": [ { "type": "Seller", "Speed": 2.5, "Mood": "Happy", "Prices": [1, 2, 3],
                            "Stocks": [ { "Crop": "Wheat", "Amount": 4 } ],
                            "Head": { "ref": "Body/Head" }, "Friend": { "ref": "Body" },
                            "CoinTemplate": { "template": "Coin" }, "Offset": [0, 1.5, 0] } ],
          "children": [ { "name": "Body", "components": [ { "type": "Seller", "Speed": 1 } ],
                          "children": [ { "name": "Head", "position": [0, 2, 0] } ] },
                        { "use": "Coin", "name": "Pocket" } ]
        }
        """,
    };

    [Fact]
    public void CopiesGetNamesFieldsAndTheirOwnData()
    {
        var scene = new Scene();
        var lib = TemplateLibrary.FromTexts(Texts);
        var a = lib.Instantiate("Seller");
        // The position passed in replaces the template's own (1, 0, 2) and is not added to it.
        var b = lib.Instantiate("Seller", null, new Vector3(10, 0, 0));
        var sa = a.GetComponent<Seller>()!;
        var sb = b.GetComponent<Seller>()!;

        Assert.Equal("Seller(Clone)", a.Name);
        Assert.Equal(2.5f, sa.Speed);
        Assert.Equal(Mood.Happy, sa.Mood);
        Assert.Equal(new Vector3(0, 1.5f, 0), sa.Offset);
        Assert.Equal(new Vector3(1, 0, 2), a.Transform.Position);
        Assert.Equal(new Vector3(10, 0, 0), b.Transform.Position);
        Assert.Equal(90f, a.Transform.EulerAngles.Y, 3);

        // references inside the tree point into each copy
        Assert.Same(a.Transform.Find("Body/Head"), sa.Head);
        Assert.Same(b.Transform.Find("Body/Head"), sb.Head);
        Assert.Same(a.Transform.Find("Body")!.GetComponent<Seller>(), sa.Friend);
        // references to other templates stay on the prototype
        Assert.Same(lib.Prototype("Coin"), sa.CoinTemplate);
        // Pocket sets no scale itself, so the 0.5 must have come from Coin.
        Assert.Equal(new Vector3(0.5f), a.Transform.Find("Pocket")!.LocalScale);

        // lists and records are copied, never shared
        sa.Prices.Add(4);
        // Stock is a class, so copying only the list would leave all copies pointing at one
        // record. The 99 must show up neither in the second copy nor in the prototype.
        sa.Stocks[0].Amount = 99;
        Assert.Equal(new[] { 1, 2, 3 }, sb.Prices);
        Assert.Equal(4, sb.Stocks[0].Amount);
        Assert.Equal(4, lib.Prototype("Seller").GetComponent<Seller>()!.Stocks[0].Amount);
        Assert.NotNull(scene.Find("Seller(Clone)/Body/Head"));
    }

    [Fact]
    public void ADetachedCopyJoinsAnotherDetachedTreeAndWakesOnlyWithItsCopy()
    {
        var scene = new Scene();
        var lib = TemplateLibrary.FromTexts(Texts);
        // An object made with a null scene belongs to no scene, so the tree can be put together
        // before anything in it goes live.
        var island = new GameObject("Island", (Scene?)null);
        var seller = lib.CopyDetached("Seller", island.Transform);
        // A detached copy keeps the plain name; "(Clone)" is added by Instantiate.
        Assert.Equal("Seller", seller.Name);
        Assert.Same(island.Transform, seller.Transform.Parent);
        Assert.Same(seller.Transform.Find("Body/Head"), seller.GetComponent<Seller>()!.Head);
        Assert.Empty(scene.AllObjects());

        var copy = Behaviour.Instantiate(island);
        Assert.NotNull(scene.Find("Island(Clone)/Seller/Body/Head"));
        // The reference is redirected a second time: it must point into the new copy, not back
        // into the island it was copied from.
        Assert.Same(copy.Transform.Find("Seller/Body/Head"), copy.Transform.Find("Seller")!.GetComponent<Seller>()!.Head);
        // The copy is already in a scene, and CopyDetached accepts only a detached parent.
        Assert.Throws<ArgumentException>(() => lib.CopyDetached("Coin", copy.Transform));
    }

    [Theory]
    [InlineData("""{ "components": [ { "type": "Nope" } ] }""", "object 'Bad', field 'type'")]
    [InlineData("""{ "components": [ { "type": "Seller", "Speed": "fast" } ] }""", "object 'Bad', field 'Speed'")]
    [InlineData("""{ "children": [ { "name": "C", "components": [ { "type": "Seller", "Head": { "ref": "Missing" } } ] } ] }""", "object 'Bad/C', field 'Head'")]
    [InlineData("""{ "components": [ { "type": "Seller", "Colour": 1 } ] }""", "field 'Colour'")]
    [InlineData("""{ "components": [ { "type": "Seller", "Mood": "Angry" } ] }""", "field 'Mood'")]
    [InlineData("""{ oops""", "not valid JSON")]
    public void ATemplateThatDoesNotLoadSaysWhere(string text, string where)
    {
        var lib = TemplateLibrary.FromTexts(new Dictionary<string, string> { ["Bad"] = text });
        // FromTexts accepts the faulty text; the error appears when the prototype is first asked
        // for.
        var e = Assert.Throws<TemplateException>(() => lib.Prototype("Bad"));
        // The message must hold both the template's name and the place in it, such as object
        // 'Bad/C' and field 'Head' for a reference that leads nowhere.
        Assert.Contains("<Bad>", e.Message);
        Assert.Contains(where, e.Message);
    }
}
