using Busline.Engine;

namespace Busline;

/// <summary>
/// Content on the objective dialog's text label: one scene serves all ten levels, so the label takes the
/// career level's own objective when the dialog first shows. Free ride overwrites it with its own text.
/// </summary>
public sealed class ObjectiveTextSource : Component
{
    protected override void OnCreate()
    {
        var label = GetComponent<UiText>();
        if (label is null || ModeSelection.FreeMoode)
        {
            return;
        }

        label.Text = LevelRoutes.Objective(LevelManager.LevelNumber);
    }
}
