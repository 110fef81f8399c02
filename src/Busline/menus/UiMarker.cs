using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Puts a selection marker onto a button in UI space. UI layout ignores a transform's world position, so
/// the marker is re-parented under the chosen button and pinned to its top-right corner; it follows the
/// button through resizes and scale feedback that way.
/// </summary>
public static class UiMarker
{
    /// <summary>Makes <paramref name="marker"/> a child of <paramref name="target"/>, pinned to its top-right
    /// corner (or centred on it when <paramref name="centred"/>), and shows it.</summary>
    public static void PlaceOn(SceneObject? marker, Transform? target, bool centred = false)
    {
        if (marker is null || target is null)
        {
            return;
        }

        if (marker.Transform.Parent != target)
        {
            marker.Transform.SetParent(target, keepWorldPose: false);
        }

        var element = marker.GetComponent<UiElement>();
        if (element is not null)
        {
            var anchor = centred ? new Vector2(0.5f, 0.5f) : new Vector2(1f, 0f);
            element.AnchorMin = anchor;
            element.AnchorMax = anchor;
            element.Pivot = new Vector2(0.5f, 0.5f);
            element.AnchoredPosition = centred ? Vector2.Zero : new Vector2(-10f, 10f);

            // A marker is a badge, never a target: clicks go to the button under it.
            element.RaycastTarget = false;
        }

        marker.SetActive(true);
    }
}
