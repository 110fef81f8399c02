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

        var objective = LevelRoutes.Objective(LevelManager.LevelNumber);
        var typing = GetComponent<TextTyping>();
        if (typing is null)
        {
            label.Text = objective;
            return;
        }

        // The objective types itself into the dialog.
        label.Text = string.Empty;
        typing.text = label;
        typing.StartTyping(objective);
    }
}
