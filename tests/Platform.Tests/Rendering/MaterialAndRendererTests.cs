/*
 * These tests cover who owns a material and how large the different renderers say they are. The
 * material tests rest on one rule: SharedMaterial hands out the common object, while reading
 * Material gives the renderer a copy of its own on first use. The bounds tests work out by hand
 * the boxes of meshes, sprites, text and lines, and the trail test steps frames while a small
 * Mover component moves the object.
 */
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Rendering;

public sealed class MaterialAndRendererTests : HostTestBase
{
    /// <summary>
    /// Each call builds a new material and a new texture, so tests share nothing unless they pass
    /// the same result on.
    /// </summary>
    private static Material Paint(string name, Color color)
    {
        var material = new Material("Car/Body") { Name = name, Color = color };
        material.SetFloat("_Gloss", 0.5f);
        material.SetTexture("_Decal", new Texture2D(64, 32, "Stripes"));
        return material;
    }

    [Fact]
    public void ARenderersOwnMaterialIsACopyMadeOnceAndTheSharedMaterialStaysAsItWas()
    {
        var shared = Paint("Red", Color.Red);
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read makes the copy and puts it in the renderer's slot. From then on both
        // Material and SharedMaterial return it, and further reads make no more copies.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Red (Instance)", own.Name);
        Assert.Equal("Car/Body", own.ShaderName);
        Assert.Equal(0.5f, own.GetFloat("_Gloss"));
        // The copy takes over the reference to the texture; the texture itself is not duplicated.
        Assert.Same(shared.GetTexture("_Decal"), own.GetTexture("_Decal"));

        own.Color = Color.Blue;
        own.SetFloat("_Gloss", 1f);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(0.5f, shared.GetFloat("_Gloss"));
        Assert.Same(shared, b.SharedMaterial);
        // The second renderer kept the shared material until now, and its own read gives it a
        // separate copy.
        Assert.NotSame(own, b.Material);
    }

    [Fact]
    public void ACopiedObjectMakesItsOwnMaterialInsteadOfSharingTheOriginals()
    {
        var renderer = new SceneObject("Car").AddComponent<MeshRenderer>();
        // The empty slot in the middle checks that copying keeps the positions and leaves null as
        // null.
        renderer.SharedMaterials = [Paint("Body", Color.Red), null, Paint("Glass", Color.Clear)];
        var original = renderer.Material!;
        original.Color = Color.Green;

        var copy = EngineObject.Instantiate(renderer.SceneObject).GetComponent<MeshRenderer>()!;
        // Right after Instantiate the new renderer still points to the original's own material. It
        // must not take that one for its own, or painting the copy would repaint the original.
        Assert.Same(original, copy.SharedMaterial);
        // Reading Materials makes a copy for every filled slot at once, so the yellow below stays
        // off the original.
        var copyOwn = copy.Materials;
        Assert.Equal(3, copyOwn.Length);
        Assert.NotSame(original, copyOwn[0]);
        Assert.Null(copyOwn[1]);
        copyOwn[0]!.Color = Color.Yellow;
        Assert.Equal(Color.Green, original.Color);
    }

    /// <summary>
    /// Copies made by the constructor and by Instantiate must both carry all kinds of properties
    /// and then go their own way.
    /// </summary>
    [Fact]
    public void MaterialCopiesAreIndependentAndUnsetPropertiesReadAsDefaults()
    {
        var source = Paint("Source", Color.White);
        source.SetVector("_Wind", new Vector4(1f, 2f, 3f, 4f));
        source.SetInt("_Mode", 3);
        var copy = new Material(source);
        copy.SetVector("_Wind", Vector4.Zero);
        copy.SetColor(Material.ColorProperty, Color.Black);

        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), source.GetVector("_Wind"));
        Assert.Equal(Color.White, source.Color);
        Assert.Equal(Color.Black, copy.Color);
        Assert.Equal(3, copy.GetInt("_Mode"));
        Assert.True(copy.HasProperty("_Mode"));
        Assert.False(copy.HasProperty("_Missing"));
        // A property that was never set reads as 0 and is not an error; HasProperty is the way to
        // tell the two apart.
        Assert.Equal(0f, copy.GetFloat("_Missing"));
        Assert.Equal(Material.GeometryQueue, copy.RenderQueue);

        var cloned = EngineObject.Instantiate(source);
        cloned.SetFloat("_Gloss", 9f);
        Assert.Equal(0.5f, source.GetFloat("_Gloss"));
        Assert.Equal(3, cloned.GetInt("_Mode"));
    }

    [Fact]
    public void RendererBoundsAreTheDrawnShapesBoxThroughTheTransform()
    {
        var obj = new SceneObject("Crate");
        obj.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateBox(new Vector3(2f, 1f, 4f));
        var renderer = obj.AddComponent<MeshRenderer>();
        obj.Transform.Position = new Vector3(10f, 0f, 0f);
        // The 2 x 1 x 4 box doubles to 4 x 2 x 8, and the quarter turn about Y then swaps x and z,
        // giving 8 x 2 x 4.
        obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        obj.Transform.EulerAngles = new Vector3(0f, 90f, 0f);

        var bounds = renderer.Bounds;
        Assert.True(bounds.Center.ApproximatelyEquals(new Vector3(10f, 0f, 0f), 1e-4f));
        Assert.True(bounds.Size.ApproximatelyEquals(new Vector3(8f, 2f, 4f), 1e-4f));

        var sprite = new SceneObject("Icon").AddComponent<SpriteRenderer>();
        // The 200 x 100 texture measures 2 x 1 units. With the pivot in its lower left corner the
        // centre lies at (1, 0.5), and flipping mirrors the box about the pivot to -1.
        sprite.Sprite = Sprite.Create(new Texture2D(200, 100), pivot: new Vector2(0f, 0f));
        Assert.True(sprite.Bounds.Center.ApproximatelyEquals(new Vector3(1f, 0.5f, 0f)));
        sprite.FlipX = true;
        Assert.True(sprite.Bounds.Center.ApproximatelyEquals(new Vector3(-1f, 0.5f, 0f)));

        // With no mesh to draw, the bounds shrink to a point at the object's position, not at the
        // world's origin.
        var empty = new SceneObject("Nothing").AddComponent<MeshRenderer>();
        empty.Transform.Position = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Bounds(new Vector3(1f, 2f, 3f), Vector3.Zero), empty.Bounds);
    }

    [Fact]
    public void ATextMeshsBoxGrowsWithItsTextAndSitsOnItsAnchor()
    {
        var obj = new SceneObject("Label");
        var text = obj.AddComponent<TextMesh>();
        // Adding the TextMesh brought a MeshRenderer along, which the bounds check further down
        // relies on.
        Assert.NotNull(obj.GetComponent<MeshRenderer>());
        text.CharacterSize = 0.5f;
        text.Text = "12345678";

        // A line is 0.5 × 10 / 10 = 0.5 high; a character half that wide.
        Assert.True(text.LocalBounds.Size.ApproximatelyEquals(new Vector3(2f, 0.5f, 0f)));
        // Eight characters of 0.25 make a width of 2. Under the default anchor the box reaches
        // right and down from the object, so its centre is at (1, -0.25).
        Assert.True(text.LocalBounds.Center.ApproximatelyEquals(new Vector3(1f, -0.25f, 0f)));

        text.Anchor = TextAnchor.MiddleCenter;
        // Two lines are 1 high, and the longer one, four characters of 0.25, sets the width of 1.
        text.Text = "ab\nabcd";
        Assert.True(text.LocalBounds.Center.ApproximatelyEquals(Vector3.Zero));
        Assert.True(obj.GetComponent<MeshRenderer>()!.Bounds.Size.ApproximatelyEquals(new Vector3(1f, 1f, 0f)));

        text.Text = string.Empty;
        Assert.Equal(Vector3.Zero, text.Bounds.Size);
    }

    [Fact]
    public void ALineRendererKeepsItsPointsAndRejectsIndicesOutsideThem()
    {
        var line = new SceneObject("Pointer").AddComponent<LineRenderer>();
        // A new line already has two points, so both can be set without giving a count first.
        Assert.Equal(2, line.PositionCount);
        line.SetPosition(0, new Vector3(1f, 1f, 0f));
        line.SetPosition(1, new Vector3(5f, 3f, 0f));
        line.StartWidth = line.EndWidth = 0.2f;
        // The points span 4 x 2 x 0, and half the width of 0.2 is added on each side of every
        // axis.
        Assert.True(line.Bounds.Size.ApproximatelyEquals(new Vector3(4.2f, 2.2f, 0.2f), 1e-5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));

        // Growing the count keeps the old points and fills the new one with zero.
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Equal(new Vector3(5f, 3f, 0f), line.GetPosition(1));
    }

    /// <summary>
    /// At 60 frames a second, 0.5 s holds about 30 points; the range allows for one more or less at
    /// the edges. The newest point comes last.
    /// </summary>
    [Fact]
    public void ATrailKeepsThePointsOfTheLastSecondsWhileItsObjectMoves()
    {
        var trail = new SceneObject("Skid").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        var mover = trail.SceneObject.AddComponent<Mover>();
        Host.StepFrames(60);
        Assert.InRange(trail.PositionCount, 29, 31);
        Assert.True(trail.GetPosition(trail.PositionCount - 1).ApproximatelyEquals(trail.Transform.Position));

        mover.Enabled = false;
        // 31 frames are just over the 0.5 s lifetime, so the points left behind while moving have
        // run out and only the one at the resting place remains.
        Host.StepFrames(31);
        Assert.Equal(1, trail.PositionCount);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Moves a fixed 0.2 per frame, whatever the frame's length, so each frame gives the trail
        /// a new place to record.
        /// </summary>
        protected internal override void Tick() => Transform.Position += new Vector3(0.2f, 0f, 0f);
    }
}
