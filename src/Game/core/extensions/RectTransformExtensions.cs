using Platform.Mathematics;
using Platform.UI;

/// <summary>Operations on UI rectangles. Main thread only; the rectangles must exist.</summary>
public static class RectTransformExtensions
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Makes the rectangle fill its parent: scale 1, anchors (0, 0) to (1, 1), no size delta, centred pivot, anchored position 0.</summary>
    public static void FullStretch(this RectTransform rect)
    {
        rect.LocalScale = Vector3.One;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.Pivot = Centre;
        rect.AnchoredPosition3D = Vector3.Zero;
    }

    /// <summary>Sets on <paramref name="other"/>, in this order, the local scale, pivot, anchors, anchored position (with depth) and offsets of <paramref name="rect"/>.</summary>
    public static void CopyTo(this RectTransform rect, RectTransform other)
    {
        other.LocalScale = rect.LocalScale;
        other.Pivot = rect.Pivot;
        other.AnchorMin = rect.AnchorMin;
        other.AnchorMax = rect.AnchorMax;
        other.AnchoredPosition3D = rect.AnchoredPosition3D;
        other.OffsetMin = rect.OffsetMin;
        other.OffsetMax = rect.OffsetMax;
    }

    /// <summary>Changes the anchors and the pivot while the rectangle's centre stays where it is on screen.</summary>
    public static void SetAnchors(this RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var worldCentre = rect.TransformPoint(Centre3(rect.Rect));
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;

        // The old centre seen from the new pivot, less the new centre's own offset from the pivot.
        var local = rect.InverseTransformPoint(worldCentre);
        var size = rect.Rect.Size;
        rect.AnchoredPosition += new Vector2(local.X, local.Y) + new Vector2((pivot.X - 0.5f) * size.X, (pivot.Y - 0.5f) * size.Y);
    }

    private static Vector3 Centre3(Rect area) => new(area.Center.X, area.Center.Y, 0f);
}
