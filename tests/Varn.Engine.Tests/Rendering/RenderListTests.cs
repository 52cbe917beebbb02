/*
 * Checks which renderers RenderList.Build turns into items for a camera, in which order they are
 * drawn, and what vertices a sprite gets. The helpers Mesh, Sprite and MakeCamera set up a scene,
 * Build collects it, and Names turns the result back into object names. Opaque and Transparent
 * hold indexes into the list rather than items, so a lookup goes through list[index], and from
 * there to the vertices by FirstVertex. The last two tests need no list: they check how materials
 * are copied and which way generated triangles face.
 */
using Varn.Engine.Rendering;

namespace Varn.Engine.Tests.Rendering;

public sealed class RenderListTests : WorldTest
{
    [Fact]
    public void OpaqueComesFirstByLayerAndOrderThenTransparentBackToFront()
    {
        var camera = MakeCamera();
        // At depth 5 this is the nearest opaque mesh, yet it comes last because of its layer;
        // opaque meshes are not ordered by depth here.
        Mesh("Opaque late layer", new Vector3(0, 0, 5), Color.White, layer: 1);
        Mesh("Opaque", new Vector3(0, 0, 50), Color.White);
        Mesh("Glass near", new Vector3(0, 0, 3), Color.White.WithAlpha(0.5f));
        Mesh("Glass far", new Vector3(0, 0, 30), Color.White.WithAlpha(0.5f));
        // By depth alone 40 would put this first among the transparent items; its sorting order of
        // 5 outranks depth and puts it last.
        Sprite("Label on top", new Vector3(0, 0, 40), order: 5);
        Sprite("Sprite middle", new Vector3(0, 0, 10));
        // The colour is fully opaque, but additive mode still places it among the transparent
        // items, at its depth between 30 and 10.
        Mesh("Glow", new Vector3(0, 0, 20), Color.White, mode: RenderMode.Additive);
        Mesh("Opaque early order", new Vector3(0, 0, 8), Color.White, order: -3);
        new GameObject("Text").AddComponent<WorldText>().Text = "not in the world pass";

        var list = new RenderList();
        list.Build(camera);
        Assert.Equal(new[] { "Opaque early order", "Opaque", "Opaque late layer" }, Names(list, list.Opaque));
        Assert.Equal(new[] { "Glass far", "Glow", "Sprite middle", "Glass near", "Label on top" }, Names(list, list.Transparent));
    }

    [Fact]
    public void SwitchedOffAndInactiveRenderersAreNotDrawnAndTheMaterialTintsSprites()
    {
        var camera = MakeCamera();
        var hidden = Mesh("Hidden", new Vector3(0, 0, 5), Color.White);
        // Two separate switches are tried: the renderer's own flag here and the active state of
        // the whole object below.
        hidden.Enabled = false;
        Mesh("Inactive", new Vector3(0, 0, 5), Color.White).GameObject.SetActive(false);
        var sprite = Sprite("Tinted", new Vector3(0, 0, 5));
        sprite.Color = new Color(1, 1, 1, 0.5f);
        // Sprite and material colours multiply per channel: (1, 1, 1, 0.5) × (0.5, 1, 1, 1) =
        // (0.5, 1, 1, 0.5).
        sprite.Material.SetColor("_Color", new Color(0.5f, 1, 1, 1));
        // A sprite with zero alpha gets no item at all, which is why exactly one transparent item
        // is expected below.
        Sprite("Invisible", new Vector3(0, 0, 5)).Color = Color.Clear;

        var list = new RenderList();
        list.Build(camera);
        Assert.Empty(list.Opaque.ToArray());
        var item = list[Assert.Single(list.Transparent.ToArray())];
        Assert.Equal(new Color(0.5f, 1, 1, 0.5f), list.Vertices[item.FirstVertex].Color);
    }

    [Theory]
    [InlineData(BillboardMode.None)]
    [InlineData(BillboardMode.Camera)]
    [InlineData(BillboardMode.Upright)]
    public void SpritesTurnAsTheirBillboardModeSays(BillboardMode mode)
    {
        var camera = MakeCamera();
        // The camera looks down at 45 degrees, so its right is +X and its up is (0, 1, 1)
        // normalised. That tilt makes the Camera and Upright modes give different answers.
        camera.Transform.SetPositionAndRotation(new Vector3(0, 10, -10), MathEx.Euler(45, 0, 0));
        var sprite = Sprite("Icon", new Vector3(1, 2, 3));
        // A quarter turn about Y carries the sprite's own +X to -Z, so a mode that ignores this
        // rotation is told apart from None.
        sprite.Transform.Rotation = MathEx.Euler(0, 90, 0);
        sprite.Size = new Vector2(2, 1);
        sprite.Billboard = mode;

        var list = new RenderList();
        list.Build(camera);
        var quad = list.Vertices.Slice(list[list.Transparent[0]].FirstVertex, 4).ToArray();
        // The corners run around the quad from corner 0: corner 1 is above it and corner 3 beside
        // it, so these edges measure height 1 and width 2.
        var across = quad[3].Position - quad[0].Position;
        var up = quad[1].Position - quad[0].Position;
        Assert.Equal(2f, across.Length(), 4);
        Assert.Equal(1f, up.Length(), 4);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), (quad[0].Position + quad[2].Position) * 0.5f) < 1e-4f, "held at the centre pivot");
        // None follows the sprite's rotation, Camera takes both axes from the camera, and Upright
        // turns towards the camera but keeps Y vertical.
        var (expectedAcross, expectedUp) = mode switch
        {
            BillboardMode.None => (-Vector3.UnitZ, Vector3.UnitY),
            BillboardMode.Camera => (Vector3.UnitX, Vector3.Normalize(new Vector3(0, 1, 1))),
            _ => (Vector3.UnitX, Vector3.UnitY),
        };
        Assert.True(Vector3.Distance(expectedAcross, Vector3.Normalize(across)) < 1e-4f, "across " + across);
        Assert.True(Vector3.Distance(expectedUp, Vector3.Normalize(up)) < 1e-4f, "up " + up);
    }

    [Fact]
    public void AWarmListBuildsWithoutAllocating()
    {
        var camera = MakeCamera();
        for (int i = 0; i < 200; i++)
        {
            // Every third box is transparent, 67 of 200, and the orders cycle through 0 to 3, so
            // both lists have real sorting to do.
            Mesh("Box " + i, new Vector3(i % 20, 0, 10 + (i / 20)), i % 3 == 0 ? Color.White.WithAlpha(0.5f) : Color.White, order: i % 4);
        }

        var system = new GameObject("Sparks").AddComponent<ParticleSystem>();
        system.EmissionRate = 0f;
        // With no emission and a long lifetime the 300 particles stay the same in number, so the
        // buffers need not grow between builds.
        system.StartLifetime = 100f;
        system.Emit(300);
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.One, new Vector3(2, 0, 2)]);
        new GameObject("Bolt").AddComponent<LightningBolt>().EndPosition = new Vector3(0, 0, 5);

        var list = new RenderList();
        // These first builds let the list's buffers grow to their full size; only the builds after
        // them must allocate nothing.
        list.Build(camera);
        list.Build(camera);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                list.Build(camera);
            }
        }));
        // 200 boxes plus one item each for the particle system, the line and the bolt; the 300
        // particles share a single item.
        Assert.Equal(203, list.Items.Length);
    }

    [Fact]
    public void MaterialsKeepTheirPropertiesAndRenderersCopyTheirsOnce()
    {
        var shared = new Material("Shared", Color.Red) { Lit = false, Mode = RenderMode.Additive, Emission = Color.Blue };
        shared.SetFloat("_PlaneHeight", 2.5f);
        shared.SetColor("_Tint", Color.Green);
        shared.MainTextureScale = new Vector2(3, 1);
        var a = Mesh("A", Vector3.Zero, Color.White);
        var b = Mesh("B", Vector3.Zero, Color.White);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of Material copies the shared one and puts the copy in its place. Later
        // reads return that same copy, and SharedMaterial now gives it too, so edits to it leave
        // the shared material and renderer B alone.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        own.SetColor("_Color", Color.White);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Red, b.SharedMaterial!.GetColor("_Color"));
        Assert.Equal(2.5f, own.GetFloat("_PlaneHeight"));
        Assert.Equal(Color.Green, own.GetColor("_Tint"));
        Assert.Equal(Color.Blue, own.GetColor(Material.EmissionProperty));
        Assert.Equal(new Vector2(3, 1), own.GetTextureScale(Material.MainTextureProperty));
        // The copied additive mode makes it transparent, although its colour is opaque.
        Assert.True(own.IsTransparent);
        Assert.False(own.Lit);
        Assert.True(own.HasProperty("_Color") && own.HasProperty("_PlaneHeight") && !own.HasProperty("_Missing"));
        // A colour that was never set reads as white instead of failing.
        Assert.Equal(Color.White, own.GetColor("_Missing"));
    }

    [Fact]
    public void GeneratedMeshesFaceOutwards()
    {
        // The profile lists radius and height, and starts and ends at radius 0 so that the vase is
        // closed at both ends.
        var lathe = MeshBuilder.Lathe("Vase", [new(0f, 0f), new(1f, 0f), new(1.2f, 1f), new(0.6f, 2f), new(0f, 2.2f)], 12);
        var prism = MeshBuilder.Prism("Hex", MeshBuilder.RegularOutline(6, 1f), 0.5f, 0.1f);
        var shapes = new[] { PrimitiveMeshes.Cylinder, PrimitiveMeshes.Cone, PrimitiveMeshes.Sphere }.Select(m => (m, Vector3.Zero));
        // Each mesh is paired with a point inside it for the outward test: half the vase's height
        // of 2.2 is 1.1, and half the prism's 0.5 is 0.25.
        foreach (var (mesh, centre) in new[] { (lathe, new Vector3(0, 1.1f, 0)), (prism, new Vector3(0, 0.25f, 0)) }.Concat(shapes))
        {
            var v = mesh.Vertices;
            var ix = mesh.Indices;
            Assert.Equal(v.Length, mesh.Normals.Length);
            for (int t = 0; t < ix.Length; t += 3)
            {
                // The cross product of two edges points to the side the winding order makes the
                // front.
                var face = Vector3.Cross(v[ix[t + 1]] - v[ix[t]], v[ix[t + 2]] - v[ix[t]]);
                // A triangle with almost no area has no usable direction, so it cannot be judged.
                if (face.LengthSquared() < 1e-10f)
                {
                    continue;
                }

                var middle = (v[ix[t]] + v[ix[t + 1]] + v[ix[t + 2]]) / 3f;
                // The face points outwards if it agrees with the direction from the inner point to
                // the triangle's middle.
                Assert.True(Vector3.Dot(face, middle - centre) > 0f, mesh.Name + " triangle " + (t / 3) + " faces inwards");
                // The stored normal must lie on the same side as the winding, or a face would be
                // visible but lit from behind.
                Assert.True(Vector3.Dot(face, mesh.Normals[ix[t]]) > 0f, mesh.Name + " triangle " + (t / 3) + " disagrees with its normal");
            }
        }

        Assert.Equal(2.2f, lathe.Bounds.Size.Y, 4);

        // the round shapes fill the unit cube about the origin with no more triangles than their outlines need
        foreach (var (mesh, triangles) in new[] { (PrimitiveMeshes.Cylinder, 48), (PrimitiveMeshes.Cone, 24), (PrimitiveMeshes.Sphere, 168) })
        {
            Assert.Equal(triangles, mesh.TriangleCount);
            Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 1e-5f, mesh.Name + " is off centre");
            Assert.True(Vector3.Distance(Vector3.One, mesh.Bounds.Size) < 1e-5f, mesh.Name + " is " + mesh.Bounds.Size);
            Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
        }

        Assert.Equal(117, PrimitiveMeshes.Sphere.Vertices.Length);
        // There is one vertex, so index 1 points past the end and Set must refuse it.
        Assert.Throws<ArgumentException>(() => new Mesh("Bad").Set([Vector3.Zero], [0, 0, 1]));
    }

    private static string[] Names(RenderList list, ReadOnlySpan<int> order)
    {
        var names = new string[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            names[i] = list[order[i]].Renderer.Name;
        }

        return names;
    }

    /// <summary>
    /// Unrotated at the origin the camera looks along +Z, so the z given to Mesh and Sprite is
    /// simply the depth.
    /// </summary>
    private static Camera MakeCamera()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = Vector3.Zero;
        return camera;
    }

    private static MeshRenderer Mesh(string name, Vector3 position, Color color, int layer = 0, int order = 0, RenderMode mode = RenderMode.Opaque)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        // Each mesh gets a material of its own, so colour and mode can differ per mesh; alpha
        // below 1 or a mode such as Additive makes it transparent.
        renderer.SharedMaterial = new Material(name, color) { Mode = mode };
        renderer.RenderLayer = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static SpriteRenderer Sprite(string name, Vector3 position, int order = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(name, 4, 4);
        renderer.SortingOrder = order;
        return renderer;
    }
}
