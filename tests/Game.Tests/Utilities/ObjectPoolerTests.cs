using System.Numerics;
using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Utilities;

public sealed class ObjectPoolerTests : IDisposable
{
    private readonly GameHost host = new();
    private Transform elsewhere = null!;

    public void Dispose() => host.Dispose();

    private ObjectPooler CreatePool(int initial, bool willGrow, bool runFirstFrame = true)
    {
        var template = GameObject.CreateTemplate("Piece");
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        ObjectPooler pool = null!;
        host.Build(_ =>
        {
            var holder = new GameObject("Pool");
            holder.Transform.LocalPosition = new Vector3(10, 0, 0);
            pool = holder.AddComponent<ObjectPooler>();
            pool.objectTemplate = template;
            pool.initialPoolAmpount = initial;
            pool.willGrow = willGrow;
            elsewhere = new GameObject("Elsewhere").Transform;
        });
        if (runFirstFrame) host.Step();
        return pool;
    }

    private static void AssertFreeUnderPool(ObjectPooler pool, GameObject obj)
    {
        Assert.False(obj.ActiveSelf);
        Assert.Same(pool.Transform, obj.Transform.Parent);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Copies_are_handed_out_oldest_first_and_a_full_pool_grows_only_when_allowed(bool willGrow)
    {
        var pool = CreatePool(3, willGrow);
        Assert.Equal(3, pool.pooledObjects.Count);
        foreach (var copy in pool.pooledObjects) AssertFreeUnderPool(pool, copy);

        var taken = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var obj = pool.PoolObject()!;
            obj.SetActive(true);
            taken.Add(obj);
        }
        var fourth = pool.PoolObject();

        Assert.Equal(pool.pooledObjects.Take(3), taken);
        if (!willGrow)
        {
            Assert.Null(fourth);
            Assert.Equal(3, pool.pooledObjects.Count);
            return;
        }
        Assert.NotNull(fourth);
        AssertFreeUnderPool(pool, fourth);
        Assert.Equal(4, pool.pooledObjects.Count);
        Assert.Same(fourth, pool.pooledObjects[3]);
        Assert.Equal(new Vector3(2, 2, 2), fourth.Transform.LocalScale);
    }

    [Fact]
    public void A_copy_deactivated_by_its_user_is_free_again_wherever_it_hangs()
    {
        var pool = CreatePool(3, willGrow: false);
        for (int i = 0; i < 3; i++)
        {
            var obj = pool.PoolObject()!;
            obj.Transform.SetParent(elsewhere, false);
            obj.Transform.LocalPosition = new Vector3(i, 5, 0);
            obj.SetActive(true);
        }

        var second = pool.pooledObjects[1];
        second.SetActive(false);
        var next = pool.PoolObject();

        Assert.Same(second, next);
        Assert.Same(elsewhere, second.Transform.Parent);
        Assert.Equal(new Vector3(1, 5, 0), second.Transform.LocalPosition);
    }

    [Fact]
    public void Only_the_copys_own_flag_counts_not_its_parents()
    {
        var pool = CreatePool(1, willGrow: false);
        var obj = pool.PoolObject()!;
        obj.SetActive(true);
        obj.Transform.SetParent(elsewhere, false);
        elsewhere.GameObject.SetActive(false);

        Assert.False(obj.ActiveInHierarchy);
        Assert.Null(pool.PoolObject());
    }

    [Fact]
    public void UnpoolAll_brings_every_copy_back_and_keeps_local_scale_and_rotation()
    {
        var pool = CreatePool(3, willGrow: false);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        for (int i = 0; i < 2; i++)
        {
            var obj = pool.PoolObject()!;
            obj.Transform.SetParent(elsewhere, false);
            obj.Transform.LocalPosition = new Vector3(3, 4, 5);
            obj.Transform.LocalScale = new Vector3(i + 1, 1, 1);
            obj.Transform.LocalRotation = rotation;
            obj.SetActive(true);
        }
        elsewhere.LocalScale = new Vector3(7, 7, 7);

        pool.UnpoolAll();

        foreach (var copy in pool.pooledObjects) AssertFreeUnderPool(pool, copy);
        Assert.Equal(new Vector3(1, 1, 1), pool.pooledObjects[0].Transform.LocalScale);
        Assert.Equal(new Vector3(2, 1, 1), pool.pooledObjects[1].Transform.LocalScale);
        Assert.Equal(new Vector3(2, 2, 2), pool.pooledObjects[2].Transform.LocalScale);
        Assert.Equal(rotation, pool.pooledObjects[0].Transform.LocalRotation);
    }

    [Theory]
    [InlineData(false, 0, 3)]
    [InlineData(true, 1, 4)]
    public void Before_its_first_frame_the_pool_is_empty(bool willGrow, int countBefore, int countAfter)
    {
        var pool = CreatePool(3, willGrow, runFirstFrame: false);

        var early = pool.PoolObject();

        Assert.Equal(willGrow, early is not null);
        Assert.Equal(countBefore, pool.pooledObjects.Count);
        host.Step();
        Assert.Equal(countAfter, pool.pooledObjects.Count);
        if (early is not null) Assert.Same(early, pool.PoolObject());
    }
}
