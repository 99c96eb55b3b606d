/*
 * Checks that a pooled product survives the destruction of whatever it was packed into, provided
 * it is returned first. Pool.TryReturnToPool finds the owning pool from the object alone and
 * answers false for an object that belongs to none.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>Products handed back to their pool once a visitor is done with them, instead of destroyed.</summary>
public sealed class PoolReturnTests : IDisposable
{
    public PoolReturnTests()
    {
        Runtime.ResetAll();
        Log.ToConsole = false;
    }

    public void Dispose() => Runtime.ResetAll();

    [Fact]
    public void A_sold_product_goes_back_to_its_shelf_and_is_handed_out_again_without_the_pool_growing()
    {
        var shelf = new GameObject("Shelf");
        var pool = new Pool(new PoolSettings("Shoes", new Prefab("Shoes", () => new GameObject()), 1, true, shelf.Transform));
        var product = pool.GetPooledObject(true)!;
        var box = new GameObject("Box");
        product.Transform.SetParent(box.Transform, false);

        Assert.True(Pool.TryReturnToPool(product));
        // Destroying a parent takes its children along, so the product lives only if the return
        // has already moved it back to the shelf.
        GameObject.Destroy(box);
        Runtime.Step(1f / 60f);

        Assert.False(product.IsDestroyed);
        Assert.False(product.ActiveSelf);
        Assert.Same(shelf.Transform, product.Transform.Parent);
        Assert.Same(product, pool.GetPooledObject(true));
        // The pool is allowed to grow, so a count of one proves that the same product was reused.
        Assert.Single(pool.PooledObjects);
    }

    [Fact]
    public void Something_from_no_pool_is_left_alone()
    {
        var stray = new GameObject("Stray");
        Assert.False(Pool.TryReturnToPool(stray));
        Assert.True(stray.ActiveSelf);
    }
}
