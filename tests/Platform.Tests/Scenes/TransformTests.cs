/*
 * Checks transform arithmetic, the caching of world poses, and how the hierarchy reacts to
 * re-parenting, activation and lookups. The caching tests follow one pattern: read a world value
 * so that it is cached, change something on the transform or above it, then compare the next read
 * with a value computed independently. Plain geometry is compared within a tolerance, while the
 * pose tests compare exact bits, because there the shortcut has to give the same floats as the
 * full calculation. The later tests cover sibling order, component search, layers and tags.
 */
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Scenes;

public sealed class TransformTests : HostTestBase
{
    /// <summary>
    /// Absorbs the rounding of rotations such as a 90 degree turn, whose sine and cosine are not
    /// exact in floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(expected.ApproximatelyEquals(actual, 1e-4f), $"expected {expected}, got {actual}");

    [Fact]
    public void WorldValuesComposeParentTranslationRotationAndScale()
    {
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quaternion.Euler(0, 90, 0); // +z turns towards +x
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local point (0,0,1) is scaled to (0,0,2), turned to (2,0,0) and moved by (10,0,0),
        // giving (12,0,0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.Right, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(Vector3.Zero, child.InverseTransformPoint(child.Position));
        // The same steps backwards: subtract the position for (2,0,0), turn back to (0,0,2), halve
        // to (0,0,1).
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        // A vector ignores the parent's position: (4,0,0) is only turned back to (0,0,4) and
        // halved.
        Near(new Vector3(0, 0, 2), parent.InverseTransformVector(new Vector3(4, 0, 0)));

        parent.Position = new Vector3(0, 5, 0); // a move above invalidates the cached world pose below
        Near(new Vector3(2, 5, 0), child.Position);
    }

    [Fact]
    public void WorldEulerAnglesFollowEveryChangeAboveOrOfTheTransform()
    {
        var root = new SceneObject("Root").Transform;
        var body = new SceneObject("Body", root).Transform;
        var other = new SceneObject("Other").Transform;
        var car = new SceneObject("Car", body).Transform;
        car.LocalRotation = Quaternion.Euler(0, 30, 0);

        // Each change is made after the angles were read, so a stale heading would show.
        var changes = new (string What, Action Change)[]
        {
            ("own local turn", () => car.LocalRotation = Quaternion.Euler(10, 40, 0)),
            ("own world turn", () => car.Rotation = Quaternion.Euler(0, 200, 5)),
            ("pose set at once", () => car.SetPositionAndRotation(Vector3.One, Quaternion.Euler(0, 75, 0))),
            ("parent turns", () => body.LocalRotation = Quaternion.Euler(0, 90, 0)),
            ("grandparent turns", () => root.Rotation = Quaternion.Euler(0, -60, 20)),
            ("re-parented", () => car.SetParent(other, worldPositionStays: false)),
            ("new parent turns", () => other.Rotate(Vector3.Up, 33f)),
            ("rotated about a point", () => car.RotateAround(Vector3.Zero, Vector3.Up, 50f)),
        };

        // The changes build on each other and must stay in this order: the new parent's turn only
        // matters once the car has been moved below it.
        foreach (var (what, change) in changes)
        {
            // Read for its side effect, so that there is a cached heading for the change to
            // invalidate.
            _ = car.EulerAngles;
            change();
            // Derived afresh from the world rotation. The comparison is exact, so the kept angles
            // must be the same floats and not merely the same heading.
            var expected = car.Rotation.EulerAngles;
            Assert.True(expected.Equals(car.EulerAngles), $"after {what}: expected {expected}, got {car.EulerAngles}");
        }
    }

    [Fact]
    public void APoseReadWithoutTheMatrixIsTheMatrixsOwnAndTheMatrixFollowsLaterChanges()
    {
        var root = new SceneObject("Root").Transform;
        var mid = new SceneObject("Mid", root).Transform;
        var leaf = new SceneObject("Leaf", mid).Transform;
        root.SetPositionAndRotation(new Vector3(-31.7f, 0.43f, 250.1f), Quaternion.Euler(3.1f, 117.4f, -1.9f));
        // Uneven scale makes the order of scaling and turning matter, so a pose put together in
        // the wrong order cannot match.
        root.LocalScale = new Vector3(1.1f, 0.9f, 1.3f);
        mid.SetLocalPositionAndRotation(new Vector3(0.013f, -0.27f, 0.31f), Quaternion.Euler(0.5f, -2f, 0f));
        leaf.SetLocalPositionAndRotation(new Vector3(-0.8f, 0.5f, 1.35f), Quaternion.Euler(0f, 12f, 0f));

        // Only the pose is read before each change, so a matrix left from before it would show afterwards.
        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("root moves", () => root.SetPositionAndRotation(new Vector3(-30.2f, 0.47f, 251.9f), Quaternion.Euler(2.7f, 119f, -1.1f))),
            ("middle turns", () => mid.LocalRotation = Quaternion.Euler(1f, 4f, -3f)),
            ("leaf moves", () => leaf.LocalPosition = new Vector3(-0.81f, 0.49f, 1.36f)),
            ("root scales", () => root.LocalScale = new Vector3(0.7f, 1.2f, 1f)),
            ("leaf set in the world", () => leaf.SetPositionAndRotation(new Vector3(-29f, 1f, 250f), Quaternion.Euler(0f, 80f, 10f))),
        };

        // The "nothing" row checks the pose before any change; the later rows add up, each
        // starting from the state the one before left.
        foreach (var (what, change) in changes)
        {
            _ = leaf.Position;
            change();
            // Rebuilt from the local values alone, so it owes nothing to a cache. The root stands
            // leftmost because the leaf's matrix is applied to a point first.
            var expected = Matrix4x4.TRS(root.LocalPosition, root.LocalRotation, root.LocalScale)
                * Matrix4x4.TRS(mid.LocalPosition, mid.LocalRotation, mid.LocalScale)
                * Matrix4x4.TRS(leaf.LocalPosition, leaf.LocalRotation, leaf.LocalScale);
            var position = leaf.Position;
            // The position is read before the matrix is asked for, and must still equal the
            // matrix's translation bit for bit; a tolerance would hide two calculations that round
            // differently.
            Assert.True(Vector3.SameBits(expected.GetPosition(), position), $"after {what}: position {position}, matrix {expected.GetPosition()}");
            // Away from the origin on all three axes, so the rotation and scale parts count as
            // well as the translation.
            var point = new Vector3(0.3f, -0.2f, 0.7f);
            Assert.True(Vector3.SameBits(expected.MultiplyPoint3x4(point), leaf.TransformPoint(point)), $"after {what}: a point off the stale matrix");
            Assert.True(expected == leaf.LocalToWorldMatrix, $"after {what}: matrix {leaf.LocalToWorldMatrix}, expected {expected}");
            // Going there and back rounds twice, so only closeness can be expected.
            Near(point, leaf.InverseTransformPoint(leaf.TransformPoint(point)));
        }
    }

    [Fact]
    public void APoseSetInTheWorldKeepsTheRotationOperatorsBits()
    {
        // Bodies and wheels are set in the world every step, and everything after reads what was kept.
        var parent = new SceneObject("Car").Transform;
        var child = new SceneObject("Wheel", parent).Transform;
        // A fixed seed gives the same 200 cases on each run, so a failure can be repeated.
        var random = new Random(5);
        // Inputs at which a shortcut could part from the operators: a quaternion of length zero,
        // one holding NaN, and one with negative zeros.
        var cases = new List<(Quaternion Parent, Quaternion Set)>
        {
            (Quaternion.Identity, new Quaternion(0f, 0f, 0f, 0f)),
            (Quaternion.Euler(0f, 90f, 0f), new Quaternion(float.NaN, 0f, 0f, 1f)),
            (Quaternion.Euler(-3f, 250f, 11f), new Quaternion(-0f, 0f, -0f, -1f)),
        };
        for (var i = 0; i < 200; i++)
        {
            Quaternion Next(float scale) => new((random.NextSingle() - 0.5f) * scale, (random.NextSingle() - 0.5f) * scale, (random.NextSingle() - 0.5f) * scale, (random.NextSingle() - 0.5f) * scale);
            // The upper bound of Next is exclusive, so the exponent runs from -3 to 3 and the
            // scale from 0.001 to 1000. The parent's rotation is normalized but the one to be set
            // is not, which leaves the normalizing to the setter.
            cases.Add((Next(1f).Normalized, Next(MathF.Pow(10f, random.Next(-3, 4)))));
        }

        foreach (var (parentRotation, set) in cases)
        {
            parent.Rotation = parentRotation;
            parent.SetPositionAndRotation(new Vector3(3f, 1f, -2f), set);
            Assert.True(SameBits(set.Normalized, parent.LocalRotation), $"top level, {set}: {parent.LocalRotation}");
            // The top-level check above has overwritten the parent's rotation, so it is put back
            // before the child is tested below it.
            parent.Rotation = parentRotation;
            child.SetPositionAndRotation(new Vector3(1f, 2f, 3f), set);
            // Uses the rotation read back from the parent, since that is what the child's local
            // rotation is relative to. For a top-level transform there is no parent to undo, and
            // only the normalizing remains.
            var expected = (Quaternion.Inverse(parent.Rotation) * set).Normalized;
            Assert.True(SameBits(expected, child.LocalRotation), $"below {parentRotation}, {set}: {child.LocalRotation}, expected {expected}");
        }
    }

    /// <summary>
    /// Compares bit patterns because == on floats treats NaN as unequal to itself and 0 as equal to
    /// -0, both of which occur in the cases.
    /// </summary>
    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    [Fact]
    public void ChildrenFollowATransformThatReplacedTheirParentsOne()
    {
        var parent = new SceneObject("Panel").Transform;
        parent.Position = new Vector3(1, 2, 3);
        var child = new SceneObject("Label", parent).Transform;
        child.LocalPosition = new Vector3(0, 1, 0);
        var grandchild = new SceneObject("Glyph", child).Transform;
        grandchild.LocalPosition = new Vector3(0, 0, 1);
        // Also fills the world poses of child and grandchild, which the replacement has to
        // invalidate.
        Near(new Vector3(1, 3, 4), grandchild.Position);

        // The new transform is moved before anything reads it: the poses cached below must still go.
        var replaced = parent.SceneObject.AddComponent<Platform.UI.RectTransform>();
        replaced.LocalPosition = new Vector3(-5, 0, 0);
        // The children now hang from the new transform: (-5,0,0) plus the child's own offset
        // (0,1,0).
        Near(new Vector3(-5, 1, 0), child.Position);
        Near(new Vector3(-5, 1, 1), grandchild.Position);
        replaced.LocalRotation = Quaternion.Euler(0, 90, 0);
        // The quarter turn about y leaves the child's upward offset alone and swings the
        // grandchild's (0,0,1) to (1,0,0), so -5 becomes -4.
        Near(new Vector3(-4, 1, 0), grandchild.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsWorldOrLocalPlacement(bool worldPositionStays)
    {
        var a = new SceneObject("A").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.Rotation = Quaternion.Euler(0, 45, 0);
        var item = new SceneObject("Item").Transform;
        item.Position = new Vector3(1, 2, 3);

        item.SetParent(a, worldPositionStays);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), item.Position);
            // The item was never turned, so it must still face as before although its new parent
            // is turned by 45 degrees; its local rotation has to make up for that.
            Assert.True(Quaternion.Angle(Quaternion.Identity, item.Rotation) < 0.01f);
        }
        else
        {
            // The numbers stay the same but are now read relative to the new parent, so the item
            // moves in the world.
            Near(new Vector3(1, 2, 3), item.LocalPosition);
            Near(a.TransformPoint(new Vector3(1, 2, 3)), item.Position);
        }

        item.SetParent(null, worldPositionStays: true);
        Assert.Null(item.Parent);
        // Detaching makes the item a root of the scene again, next to A.
        Assert.Equal(2, SceneManager.ActiveScene.RootCount);
    }

    [Fact]
    public void SiblingOrderCanBeChangedAndCyclesAreRefused()
    {
        var parent = new SceneObject("P").Transform;
        var a = new SceneObject("a", parent).Transform;
        var b = new SceneObject("b", parent).Transform;
        var c = new SceneObject("c", parent).Transform;
        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Name));
        // An index past the end is clamped to the last place, 2 of 0 to 2.
        a.SetSiblingIndex(99);
        Assert.Equal(2, a.GetSiblingIndex());
        // The new parent is its own child, which would close a loop. The call throws, and the next
        // line shows the hierarchy is unchanged.
        Assert.Throws<ArgumentException>(() => parent.SetParent(a));
        Assert.True(a.IsChildOf(parent));
        Assert.Same(b, parent.Find("b"));
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivatesAndBackActivates()
    {
        var log = new CallLog();
        RecordingBehaviour.DefaultLog = log;
        var inactive = new SceneObject("Off");
        inactive.SetActive(false);
        var item = new SceneObject("Item");
        item.AddComponent<RecordingBehaviour>();
        // Leaves out the calls made when the component was added, so only those caused by
        // re-parenting are compared.
        log.Clear();
        item.Transform.SetParent(inactive.Transform);
        Assert.False(item.ActiveInHierarchy);
        item.Transform.SetParent(null);
        // The item's own active flag was never touched; the effective state changed through the
        // parent alone, and each change is reported once.
        Assert.Equal(["Item.OnDeactivated", "Item.OnActivated"], log.Calls);
    }

    [Fact]
    public void ComponentLookupsFollowTheHierarchyAndSkipInactiveUnlessAsked()
    {
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle", root.Transform);
        var leaf = new SceneObject("Leaf", middle.Transform);
        var top = root.AddComponent<RecordingBehaviour>();
        var deep = leaf.AddComponent<RecordingBehaviour>();
        // The search begins at the object itself and then goes up. On the next line Middle has no
        // component of its own, so the root's is found, and asking for the base type is enough.
        Assert.Same(deep, leaf.GetComponentInParent<RecordingBehaviour>());
        Assert.Same(top, middle.GetComponentInParent<Behaviour>());
        var all = new List<RecordingBehaviour>();
        root.GetComponentsInChildren(all);
        Assert.Equal([top, deep], all);

        middle.SetActive(false);
        // The list still holds two entries from the call before; finding only top afterwards shows
        // that the call replaces the contents and does not append.
        root.GetComponentsInChildren(all);
        Assert.Equal([top], all);
        root.GetComponentsInChildren(all, includeInactive: true);
        Assert.Equal([top, deep], all);
        Assert.Null(root.GetComponent<Camera_>());
    }

    private sealed class Camera_ : Behaviour
    {
    }

    [Fact]
    public void LayersAndTags()
    {
        Assert.Equal(9, Layers.NameToLayer("Floor"));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        // An unknown name adds no bit. Its layer number of -1 must not reach the shift, because 1
        // << -1 sets bit 31 in C#.
        Assert.Equal((1 << 9) | (1 << 10), Layers.GetMask("Floor", "Vehicles", "Nope"));
        var obj = new SceneObject("A");
        Assert.Equal("Untagged", obj.Tag);
        // A layer is a bit position in a 32-bit mask, so 31 is the highest that fits.
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = 32);
    }
}
