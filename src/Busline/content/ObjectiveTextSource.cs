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

        var objective = Wrap(LevelRoutes.Objective(LevelManager.LevelNumber), 38);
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

    /// <summary>Breaks a text into lines of at most about <paramref name="width"/> characters at spaces.</summary>
    public static string Wrap(string text, int width)
    {
        var words = text.Split(' ');
        var sb = new System.Text.StringBuilder(text.Length + 4);
        var line = 0;
        foreach (var word in words)
        {
            if (line > 0 && line + 1 + word.Length > width)
            {
                sb.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                sb.Append(' ');
                line++;
            }

            sb.Append(word);
            line += word.Length;
        }

        return sb.ToString();
    }
}
