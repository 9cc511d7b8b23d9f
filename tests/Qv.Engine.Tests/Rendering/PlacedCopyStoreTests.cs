using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Raylib;

namespace Qv.Engine.Tests.Rendering;

/// <summary>How the window lends meshes their placed copies and pictures, and takes them back.</summary>
public sealed class PlacedCopyStoreTests
{
    static readonly Matrix3x2 Placed = Matrix3x2.CreateScale(2.8f, -2.8f) * Matrix3x2.CreateTranslation(400.25f, 300.5f);

    // A mesh of new size, as a match makes them: each is built anew, so none has copies yet. Their
    // vertex counts differ, so arrays are lent on between meshes of other sizes.
    static TriangleMesh NewMesh(int i) => ShapeMesh.Build((i % 3) switch
    {
        0 => Sprite.Rectangle(1f + i * 0.01f, 1f, Color.White, 0.2f),
        1 => Sprite.Ellipse(1f + i * 0.01f, 2f, Color.White),
        _ => Sprite.Rectangle(1f + i * 0.01f, 1f, Color.White),
    });

    /// <summary>One draw as the window makes it: the kept copy when placed the same, else a new placement.</summary>
    static ReadOnlySpan<GpuVertex> Draw(PlacedCopyStore store, TriangleMesh mesh, Matrix3x2 toWorld, int frame, GpuVertex[] scratch)
    {
        PlacedCopies copies = store.Of(mesh, frame);
        if (copies.TryGet(toWorld, Color.White, 0.5f, frame, out ReadOnlySpan<GpuVertex> kept))
            return kept;
        ReadOnlySpan<RenderVertex> triangles = mesh.Triangles;
        Span<GpuVertex> into = copies.Keep(triangles.Length, mesh.MaxDrawnVertices);
        if (into.IsEmpty)
            into = scratch.AsSpan(0, triangles.Length);
        for (int i = 0; i < into.Length; i++)
            into[i] = new GpuVertex(triangles[i] with { Position = Vector2.Transform(triangles[i].Position, toWorld) });
        return into;
    }

    static readonly GpuVertex[] Scratch = new GpuVertex[4096];

    /// <summary>A window's frames: a new mesh every few frames, each drawn a while (still or moving), then gone for good.</summary>
    static void Play(PlacedCopyStore store, TriangleMesh[] meshes, int firstFrame, int frames)
    {
        for (int frame = firstFrame; frame < firstFrame + frames; frame++)
        {
            int newest = frame / 20;
            for (int k = Math.Max(0, newest - 2); k <= newest; k++)
                Draw(store, meshes[k], Matrix3x2.CreateTranslation(k % 2 == 0 ? 0f : frame * 0.5f, k), frame, Scratch);
            if (frame % 60 == 0)
                store.ReleaseIdle(frame);
        }
    }

    [Fact]
    public void Meshes_made_without_end_reuse_the_copies_of_meshes_gone_instead_of_allocating()
    {
        const int warm = 3000, measured = 1200;
        TriangleMesh[] meshes = Enumerable.Range(0, (warm + measured) / 20 + 1).Select(NewMesh).ToArray();
        var store = new PlacedCopyStore();
        Play(store, meshes, 0, warm);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(store, meshes, warm, measured);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Only the meshes of the last idle stretch hold copies; the rest went back to be lent again.
        Assert.InRange(store.Lent, 1, (PlacedCopyStore.IdleFrames + 60) / 20 + 3);
        Assert.Null(meshes[0].BackendData);
    }

    [Fact]
    public void Copies_taken_back_never_show_the_mesh_they_came_from()
    {
        var store = new PlacedCopyStore();
        TriangleMesh old = NewMesh(1), next = NewMesh(2), kept = NewMesh(3);
        PlacedCopies copies = store.Of(old, 1);
        // A placement seen once is only noted; back again, its vertices are kept.
        Draw(store, old, Placed, 1, Scratch);
        Assert.False(copies.TryGet(Placed, Color.White, 0.5f, 1, out _));
        Draw(store, old, Placed, 2, Scratch);
        Assert.True(copies.TryGet(Placed, Color.White, 0.5f, 3, out ReadOnlySpan<GpuVertex> oldVertices));
        Assert.Equal(old.Triangles.Length, oldVertices.Length);
        // The old mesh's picture, made as the window makes one after the mesh held still.
        MeshImage image = copies.Image = new MeshImage();
        for (int frame = 1; frame <= MeshImage.HoldFrames + 1; frame++)
        {
            if (image.Decide(Color.White, Placed, frame) == MeshImageUse.Bake)
                image.Chosen!.MarkBaked(Placed, new Vector2(390f, 280f), 140, 40, frame);
        }
        Assert.Equal(MeshImageUse.Reuse, image.Decide(Color.White, Placed, MeshImage.HoldFrames + 2));
        Draw(store, kept, Placed, 250, Scratch);

        store.ReleaseIdle(MeshImage.HoldFrames + 2 + PlacedCopyStore.IdleFrames + 1);

        Assert.Null(old.BackendData);
        Assert.Same(store.Of(kept, 400), kept.BackendData);
        // The next new mesh is lent the old one's copies: neither its vertices nor its picture show.
        Assert.Same(copies, store.Of(next, 400));
        Assert.False(copies.TryGet(Placed, Color.White, 0.5f, 400, out _));
        Assert.Same(image, copies.Image);
        Assert.Equal(MeshImageUse.Draw, image.Decide(Color.White, Placed, 400));
        Assert.Null(image.Chosen);
        Assert.All(image.Pictures.ToArray(), picture => Assert.False(picture is { Baked: true }));
        Draw(store, next, Placed, 400, Scratch);
        ReadOnlySpan<GpuVertex> drawn = Draw(store, next, Placed, 401, Scratch);
        Assert.Equal(next.Triangles.Length, drawn.Length);
        Assert.Equal(Vector2.Transform(next.Triangles[^1].Position, Placed).X, drawn[^1].X);
        // The old mesh drawn again gets copies of its own, not those now lent to the next.
        Assert.NotSame(copies, store.Of(old, 402));
    }
}
