/*
 * Plays frames against StaticPicture.Decide and checks its answer: None while there is no picture
 * to use, Redraw when the static renderers are to be drawn into it, and Show when it can be used
 * as it is. The decision depends on the frame before, so the order and number of Decide calls
 * matter, even where a result is ignored. Stage holds the scene and builds its render list anew
 * before each decision. Its Change method alters one thing by name, and the frames after it show
 * whether the picture noticed.
 */
using Varn.Engine.Rendering;
using Use = Varn.Engine.Rendering.StaticPicture.Use;

namespace Varn.Engine.Tests.Rendering;

public sealed class StaticPictureTests : WorldTest
{
    /// <summary>
    /// Each text is both the name of a test case and the key of a case in Stage.Change, so a new
    /// entry needs a matching case there.
    /// </summary>
    public static TheoryData<string> ChangesThePictureShows => new()
    {
        "a static renderer moves",
        "a static renderer turns",
        "a static renderer's colour",
        "a static renderer's glow",
        "a static renderer's shape",
        "a static renderer's texture is painted again",
        "a static renderer's texture scrolls",
        "a static renderer is switched off",
        "a static renderer's object is hidden",
        "a new static renderer",
        "a moving renderer is marked static",
        "the camera pans",
        "the camera zooms",
        "the background",
        "the light turns",
        "the light dims",
        "the ambient light",
        "the window's size",
    };

    [Fact]
    public void APictureIsDrawnOnceTheFrameHoldsStillAndShownWhileItDoes()
    {
        var scene = new Stage();
        var picture = new StaticPicture();

        // The first frame has nothing to be compared with, the second matches it and draws the
        // picture, and the third can show it.
        Assert.Equal(Use.None, scene.Decide(picture));
        Assert.Equal(Use.Redraw, scene.Decide(picture));
        Assert.Equal(Use.Show, scene.Decide(picture));
        // The indexes belong to the list built for the last decision, so the names are read before
        // the scene is built again.
        Assert.Equal(new[] { "Ground", "Tree" }, scene.Names(picture.Statics));
        Assert.Equal(new[] { "Creep" }, scene.Names(picture.Moving));

        // what moves may move: the picture does not show it
        scene.Creep.Transform.Position += new Vector3(1f, 0f, 0f);
        scene.Creep.Material.Color = Color.Red;
        Assert.Equal(Use.Show, scene.Decide(picture));
    }

    [Theory]
    [MemberData(nameof(ChangesThePictureShows))]
    public void AFrameThatDiffersFromThePictureNeverShowsIt(string change)
    {
        var scene = new Stage();
        var picture = new StaticPicture();
        scene.Decide(picture);
        scene.Decide(picture);
        // The picture must be in use before the change; otherwise the None below would prove
        // nothing about the change itself.
        Assert.Equal(Use.Show, scene.Decide(picture));

        scene.Change(change);
        // A changed frame does not redraw at once. It gives None, and only when the next frame
        // matches it is the picture drawn again.
        Assert.Equal(Use.None, scene.Decide(picture));
        Assert.Equal(Use.Redraw, scene.Decide(picture));
        Assert.Equal(Use.Show, scene.Decide(picture));
    }

    [Fact]
    public void WhileTheCameraKeepsMovingTheWorldIsDrawnWhole()
    {
        var scene = new Stage();
        var picture = new StaticPicture();
        scene.Decide(picture);
        scene.Decide(picture);
        for (int i = 0; i < 5; i++)
        {
            // Each frame differs from the one before, so Redraw is never reached and no picture is
            // drawn that the next frame would already make stale.
            scene.Camera.Transform.Position += new Vector3(0.1f, 0f, 0f);
            Assert.Equal(Use.None, scene.Decide(picture));
        }

        // the camera rests: a frame like the last draws the picture anew
        Assert.Equal(Use.Redraw, scene.Decide(picture));
        Assert.Equal(Use.Show, scene.Decide(picture));

        // a window that lost its picture draws it again
        picture.Forget();
        // Forgetting leads straight to Redraw with no None between, because the frame still
        // matches the last one and only the picture is gone.
        Assert.Equal(Use.Redraw, scene.Decide(picture));
    }

    [Fact]
    public void WithoutStaticRenderersOrPixelsThereIsNoPicture()
    {
        var scene = new Stage();
        scene.Ground.Static = false;
        scene.Tree.Static = false;
        var picture = new StaticPicture();
        // Three frames would be enough to go through None, Redraw and Show if there were anything
        // to put in a picture.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(Use.None, scene.Decide(picture));
        }

        // transparent and quad renderers are drawn every frame, static or not
        scene.Ground.Static = true;
        // An alpha of 0.5 makes the ground transparent, so its static flag no longer brings it
        // into the picture.
        scene.Ground.Material.Color = Color.White.WithAlpha(0.5f);
        var label = new GameObject("Label").AddComponent<SpriteRenderer>();
        label.Sprite = new Sprite("Label", 2, 2);
        label.Static = true;
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(Use.None, scene.Decide(picture));
        }

        // The tree is opaque and static, so a picture is possible again; the first decision sees
        // the change and the second draws.
        scene.Tree.Static = true;
        scene.Decide(picture);
        Assert.Equal(Use.Redraw, scene.Decide(picture));
        // A width of 0 gives None even though the scene itself has not changed since the last
        // frame.
        Assert.Equal(Use.None, scene.Decide(picture, width: 0));
    }

    /// <summary>A camera over ground and a tree that stand still, a creep that moves, under a sun.</summary>
    private sealed class Stage
    {
        private readonly RenderList _list = new();
        private int _width = 1280;

        public Stage()
        {
            Camera = new GameObject("Camera").AddComponent<Camera>();
            Camera.Transform.SetPositionAndRotation(new Vector3(0f, 20f, -10f), MathEx.Euler(60f, 0f, 0f));
            Sun = new GameObject("Sun").AddComponent<Light>();
            Ground = Shape("Ground", PrimitiveShape.Plane, Vector3.Zero, isStatic: true);
            // The ground carries a texture so that the repainting and scrolling changes have
            // something to act on.
            Ground.Material.MainTexture = new Sprite("Grass", 2, 2) { Wrap = SpriteWrap.Repeat };
            Tree = Shape("Tree", PrimitiveShape.Cone, new Vector3(2f, 1f, 3f), isStatic: true);
            Creep = Shape("Creep", PrimitiveShape.Sphere, new Vector3(-2f, 0.5f, 0f), isStatic: false);
        }

        public Camera Camera { get; }

        public Light Sun { get; }

        public MeshRenderer Ground { get; }

        public MeshRenderer Tree { get; }

        public MeshRenderer Creep { get; }

        /// <summary>
        /// Builds the list from the scene as it is now, so a change takes effect at the next call.
        /// A null width means the stage's own, and the height is always 720.
        /// </summary>
        public Use Decide(StaticPicture picture, int? width = null)
        {
            _list.Build(Camera);
            return picture.Decide(_list, Camera, width ?? _width, 720);
        }

        public string[] Names(ReadOnlySpan<int> indexes)
        {
            var names = new string[indexes.Length];
            for (int i = 0; i < indexes.Length; i++)
            {
                names[i] = _list[indexes[i]].Renderer.Name;
            }

            return names;
        }

        public void Change(string change)
        {
            switch (change)
            {
                case "a static renderer moves":
                    // A shift of just 0.01 must be noticed.
                    Tree.Transform.Position += new Vector3(0f, 0f, 0.01f);
                    break;
                case "a static renderer turns":
                    Tree.Transform.Rotation = MathEx.Euler(0f, 10f, 0f);
                    break;
                case "a static renderer's colour":
                    Tree.Material.Color = new Color(0.2f, 0.5f, 0.2f);
                    break;
                case "a static renderer's glow":
                    Tree.Material.Emission = new Color(0.1f, 0f, 0f);
                    break;
                case "a static renderer's shape":
                    Tree.Shape = PrimitiveShape.Cylinder;
                    break;
                case "a static renderer's texture is painted again":
                    // The material keeps the same sprite object, so only the mark tells that its
                    // pixels are new.
                    Ground.Material.MainTexture!.MarkChanged();
                    break;
                case "a static renderer's texture scrolls":
                    Ground.Material.MainTextureOffset = new Vector2(0.25f, 0f);
                    break;
                case "a static renderer is switched off":
                    Tree.Enabled = false;
                    break;
                case "a static renderer's object is hidden":
                    Tree.GameObject.SetActive(false);
                    break;
                case "a new static renderer":
                    Shape("Rock", PrimitiveShape.Sphere, new Vector3(4f, 0f, 4f), isStatic: true);
                    break;
                case "a moving renderer is marked static":
                    // The creep looks the same and stays in place, but it now belongs in the
                    // picture, which was drawn without it.
                    Creep.Static = true;
                    break;
                case "the camera pans":
                    Camera.Transform.Position += new Vector3(0.5f, 0f, 0f);
                    break;
                case "the camera zooms":
                    Camera.FieldOfView = 50f;
                    break;
                case "the background":
                    Camera.BackgroundColor = new Color(0.5f, 0.6f, 0.7f);
                    break;
                case "the light turns":
                    Sun.Transform.Rotation = MathEx.Euler(40f, 20f, 0f);
                    break;
                case "the light dims":
                    Sun.Intensity = 0.5f;
                    break;
                case "the ambient light":
                    Sun.Ambient = new Color(0.1f, 0.1f, 0.1f);
                    break;
                case "the window's size":
                    // Nothing in the scene changes here; the new width reaches the picture through
                    // the next Decide.
                    _width = 1024;
                    break;
                default:
                    // A text without a case fails loudly, so a misspelt entry is not mistaken for
                    // a change the picture missed.
                    throw new ArgumentException("no such change: " + change);
            }
        }

        private static MeshRenderer Shape(string name, PrimitiveShape shape, Vector3 position, bool isStatic)
        {
            var go = new GameObject(name);
            go.Transform.Position = position;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Shape = shape;
            // Each shape gets a material of its own, so recolouring the creep or the tree does not
            // touch the others.
            renderer.SharedMaterial = new Material(name, new Color(0.4f, 0.6f, 0.3f));
            renderer.Static = isStatic;
            return renderer;
        }
    }
}
