/*
 * Checks that Pool creates objects through a factory, reuses the one dropped last and respects its
 * capacity. NewPool supplies numbered items and callbacks that mark each one active or inactive,
 * and can record the order of calls.
 */
namespace Furrowfield.Tests;

public class PoolTests
{
    private sealed class Item
    {
        public readonly int Id;
        public bool Active;
        public Item(int id) => Id = id;
    }

    private static Pool<Item> NewPool(int startSize, int capacity, List<string>? calls = null)
    {
        int next = 0;
        return new Pool<Item>(() => new Item(next++), i => { i.Active = true; calls?.Add("grab " + i.Id); },
            i => { i.Active = false; calls?.Add("drop " + i.Id); }, startSize, "Test", capacity);
    }

    [Fact]
    public void FillingDropsEveryNewObject()
    {
        var calls = new List<string>();
        var pool = NewPool(3, int.MaxValue, calls);
        // Filling runs the drop callback on each new item and never the grab callback, so stocked
        // items start inactive.
        Assert.Equal(new[] { "drop 0", "drop 1", "drop 2" }, calls);
        Assert.Equal(3, pool.Stack.Count);
        Assert.Equal(3, pool.ObjectCount);
        Assert.Equal("Test", pool.Name);
    }

    [Fact]
    public void GrabHandsOutTheObjectDroppedLast()
    {
        var pool = NewPool(0, int.MaxValue);
        var a = pool.Grab()!;
        var b = pool.Grab()!;
        pool.Drop(a);
        pool.Drop(b);
        // Dropped as a then b, so the stack returns b first; the count stays 2 because nothing new
        // is made.
        Assert.Same(b, pool.Grab());
        Assert.Same(a, pool.Grab());
        Assert.True(a.Active && b.Active);
        Assert.Equal(2, pool.ObjectCount);
    }

    [Fact]
    public void AtCapacityGrabGivesNoneUntilSomethingIsDropped()
    {
        var pool = NewPool(0, 2);
        var a = pool.Grab()!;
        pool.Grab();
        // Both permitted objects are out, so the pool returns null rather than making a third.
        Assert.Null(pool.Grab());
        Assert.False(pool.TryGrab(out var none));
        Assert.Null(none);
        pool.Drop(a);
        Assert.True(pool.TryGrab(out var again));
        Assert.Same(a, again);
    }

    [Fact]
    public void TheStartSizeIgnoresTheCapacityAndNothingMoreIsMade()
    {
        // Five items are made at the start despite a capacity of 3; once they are out, the
        // capacity forbids a sixth.
        var pool = NewPool(5, 3);
        for (int i = 0; i < 5; i++) Assert.NotNull(pool.Grab());
        Assert.Null(pool.Grab());
        Assert.Equal(5, pool.ObjectCount);
    }

    [Fact]
    public void DroppingNoneIsIgnored()
    {
        var calls = new List<string>();
        var pool = NewPool(0, int.MaxValue, calls);
        // A null must reach neither the stack nor the callback.
        pool.Drop(null);
        Assert.Empty(pool.Stack);
        Assert.Empty(calls);
    }
}
