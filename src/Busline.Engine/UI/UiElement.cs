using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// The rectangle of a UI object, placed inside the rectangle of its parent UI object (or of the screen, for
/// the object that holds the <see cref="Canvas"/>).
/// </summary>
/// <remarks>
/// <para>Everything runs top-left to bottom-right like screen pixels: an anchor or pivot of (0, 0) is the
/// top-left corner, (1, 1) the bottom-right, and a positive y offset moves down.</para>
/// <para><see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent's rectangle. Equal
/// anchors pin the element to one point of the parent; different anchors stretch it with the parent.
/// The element's size is the anchors' span plus <see cref="SizeDelta"/>. The <see cref="Pivot"/> sits
/// <see cref="AnchoredPosition"/> away from the anchors' reference point (the point between the two
/// anchors at the pivot's fractions). Offsets and sizes are in reference pixels, which the canvas's
/// <see cref="Canvas.ScaleFactor"/> turns into screen pixels.</para>
/// <para>The X and Y of the transform's local scale shrink or grow the rectangle about its pivot, and all
/// of its children with it, for drawing and for hit tests alike. The transform's position and rotation
/// play no part. Objects without a UiElement between two elements pass their parent's rectangle through.</para>
/// </remarks>
public sealed class UiElement : Component
{
    private bool? raycastTarget;

    /// <summary>Lower anchor as a fraction of the parent's rectangle, (0, 0) the top-left. Default (0.5, 0.5).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper anchor as a fraction of the parent's rectangle, (1, 1) the bottom-right. Default (0.5, 0.5).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element that <see cref="AnchoredPosition"/> places and scaling keeps fixed,
    /// as a fraction of its own rectangle. Default (0.5, 0.5), the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, in reference pixels (+y down).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span, in reference pixels: the plain size when both anchors are
    /// equal, an inset (negative) or outset when they stretch. Default (100, 100).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Clockwise turn in degrees about the pivot, for drawing only (the steering wheel turns);
    /// hit tests use the unturned rectangle.</summary>
    public float Rotation
    {
        // A turn of the object's transform about z counts too: game code turns the steering wheel and
        // needles that way, counter-clockwise positive, so it enters with its sign flipped.
        get => rotation - MathUtil.Wrap180(Transform.LocalEulerAngles.Z);
        set => rotation = value;
    }

    private float rotation;

    /// <summary>
    /// Whether the element can be hit by the pointer. Unless set, true when the object carries an enabled
    /// <see cref="UiImage"/> or pointer handler (buttons, sliders and toggles are handlers) and false
    /// otherwise, so text and empty containers let the pointer through.
    /// </summary>
    public bool RaycastTarget
    {
        get => raycastTarget ?? HasRaycastWidget();
        set => raycastTarget = value;
    }

    /// <summary>The rectangle on screen, in pixels from the top-left corner.</summary>
    public RectF ScreenRect
    {
        get
        {
            Frame(SceneObject, out var rect, out _);
            return rect;
        }
    }

    /// <summary>Screen pixels per reference pixel in x and y for this element's content: the canvas scale
    /// times the local scales of this element and its UI ancestors. Font sizes and corner radii are drawn
    /// multiplied by it.</summary>
    public Vector2 PixelScale
    {
        get
        {
            Frame(SceneObject, out _, out var scale);
            return scale;
        }
    }

    /// <summary>The canvas this element belongs to: the nearest one on this object or above it, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var canvas = t.SceneObject.GetComponent<Canvas>();
                if (canvas is not null)
                {
                    return canvas;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Position among the elements of its canvas in hierarchy order (parents before children, earlier
    /// siblings before later ones), counting inactive ones too, from 0. Higher numbers draw on top and are
    /// hit first. -1 outside any canvas.
    /// </summary>
    public int DrawOrder
    {
        get
        {
            var canvas = Canvas;
            if (canvas is null)
            {
                return -1;
            }

            var index = 0;
            return CountUntil(canvas.SceneObject, this, true, ref index) ? index : -1;
        }
    }

    /// <summary>Sets anchors, position and size at once, keeping the pivot.</summary>
    public UiElement SetRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Sets anchors, position, size and pivot at once.</summary>
    public UiElement SetRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot)
    {
        Pivot = pivot;
        return SetRect(anchorMin, anchorMax, anchoredPosition, sizeDelta);
    }

    /// <summary>
    /// Moves this element, by its anchors and <see cref="AnchoredPosition"/>, so that its centre sits on the
    /// centre of <paramref name="target"/> (a marker on the chosen button). When both share a parent and are
    /// pinned to points, it takes the target's anchor, so the two stay together when the screen changes size;
    /// otherwise it is placed for the current screen.
    /// </summary>
    public void CenterOn(UiElement target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var parent = Transform.Parent;
        if (parent is not null && parent == target.Transform.Parent && AnchorMin == AnchorMax && target.AnchorMin == target.AnchorMax)
        {
            AnchorMin = AnchorMax = target.AnchorMin;
            AnchoredPosition = target.AnchoredPosition + target.CentreFromPivot() - CentreFromPivot();
            return;
        }

        var scale = Vector2.One;
        if (parent is not null)
        {
            Frame(parent.SceneObject, out _, out scale);
        }

        if (scale.X == 0f || scale.Y == 0f)
        {
            return;
        }

        AnchoredPosition += (target.ScreenRect.Center - ScreenRect.Center) / scale;
    }

    /// <summary>Forgets a value given to <see cref="RaycastTarget"/>, going back to the default.</summary>
    public void ResetRaycastTarget() => raycastTarget = null;

    /// <summary>
    /// This element's rectangle inside a parent rectangle, both in screen pixels, where
    /// <paramref name="parentScale"/> is the screen pixels per reference pixel of the parent's content.
    /// </summary>
    public RectF Layout(in RectF parent, Vector2 parentScale, out Vector2 contentScale)
    {
        var min = AnchorMin;
        var span = AnchorMax - min;
        var pivot = Pivot;
        var width = (span.X * parent.Width) + (SizeDelta.X * parentScale.X);
        var height = (span.Y * parent.Height) + (SizeDelta.Y * parentScale.Y);
        var pivotX = parent.X + ((min.X + (span.X * pivot.X)) * parent.Width) + (AnchoredPosition.X * parentScale.X);
        var pivotY = parent.Y + ((min.Y + (span.Y * pivot.Y)) * parent.Height) + (AnchoredPosition.Y * parentScale.Y);

        var scale = Transform.LocalScale;
        width *= scale.X;
        height *= scale.Y;
        contentScale = new Vector2(parentScale.X * scale.X, parentScale.Y * scale.Y);

        var x = pivotX - (pivot.X * width);
        var y = pivotY - (pivot.Y * height);

        // A mirrored (negative) scale still covers the same pixels; keep widths positive so Contains works.
        if (width < 0f)
        {
            x += width;
            width = -width;
        }

        if (height < 0f)
        {
            y += height;
            height = -height;
        }

        return new RectF(x, y, width, height);
    }

    /// <summary>The whole screen, in pixels.</summary>
    internal static RectF Screen(GameEngine engine) => new(0f, 0f, engine.App.ScreenWidth, engine.App.ScreenHeight);

    /// <summary>
    /// The rectangle and content scale an object gives its children: the screen for a canvas object, its own
    /// layout for an element, its parent's for anything else.
    /// </summary>
    internal static void Frame(SceneObject obj, out RectF rect, out Vector2 scale)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null)
        {
            rect = Screen(obj.Engine);
            scale = new Vector2(canvas.ScaleFactor);
            return;
        }

        var parent = obj.Transform.Parent;
        RectF parentRect;
        Vector2 parentScale;
        if (parent is null)
        {
            parentRect = Screen(obj.Engine);
            parentScale = Vector2.One;
        }
        else
        {
            Frame(parent.SceneObject, out parentRect, out parentScale);
        }

        var element = obj.GetComponent<UiElement>();
        if (element is null)
        {
            rect = parentRect;
            scale = parentScale;
            return;
        }

        rect = element.Layout(parentRect, parentScale, out scale);
    }

    // From the pivot to the centre of the rectangle, in the parent's reference pixels, for point anchors.
    private Vector2 CentreFromPivot()
    {
        var scale = Transform.LocalScale;
        return (new Vector2(0.5f) - Pivot) * SizeDelta * new Vector2(scale.X, scale.Y);
    }

    private bool HasRaycastWidget()
    {
        var list = SceneObject.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Enabled && !c.IsDestroyed && (c is UiImage || UiSystem.IsPointerHandler(c)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool CountUntil(SceneObject obj, UiElement target, bool isRoot, ref int index)
    {
        if (!isRoot && obj.GetComponent<Canvas>() is not null)
        {
            // A nested canvas is a root of its own.
            return false;
        }

        var element = obj.GetComponent<UiElement>();
        if (element is not null)
        {
            if (element == target)
            {
                return true;
            }

            index++;
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (CountUntil(t.GetChild(i).SceneObject, target, false, ref index))
            {
                return true;
            }
        }

        return false;
    }
}
