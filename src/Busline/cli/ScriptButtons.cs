/*
 * Builds the failure text for the click and press script commands once the UI has refused a press.
 * One pass over the buttons returns at the first matching button with an obstacle; failing that,
 * the text names the arguments the operation's other buttons take, and failing that, what is
 * clickable now. It only reads the game and returns a string, which the caller throws as the
 * line's failure.
 */
using Busline.Engine;

namespace Busline;

/// <summary>Explains why a script found no button to press: which bound buttons exist and what stops each.</summary>
internal static class ScriptButtons
{
    private const int MaxListed = 12;

    /// <summary>
    /// Names the nearest miss (a button bound to the operation that is inactive, disabled, not interactable
    /// or bound to another argument), or else lists the operations that can be clicked right now.
    /// </summary>
    public static string WhyNotFound(GameEngine engine, string operation, string? argument)
    {
        var buttons = new List<UiButton>();
        // Inactive buttons must be in the list, or the inactive case below could not be reported.
        engine.FindAll(buttons, includeInactive: true);

        var otherArguments = new List<string>();
        foreach (var button in buttons)
        {
            if (button.Operation != operation)
            {
                continue;
            }

            // A null argument matches a button with any argument, so otherArguments fills only
            // when the script named one.
            if (argument is not null && button.Argument != argument)
            {
                otherArguments.Add(button.Argument ?? "(none)");
                continue;
            }

            var path = button.SceneObject.Path;
            // The checks go from the object outward to its canvas and the first to fail is
            // reported; a button that passes them all adds nothing and the scan goes on.
            if (!button.SceneObject.ActiveInHierarchy)
            {
                return $"the button {path} bound to {operation} is inactive";
            }

            if (!button.Enabled)
            {
                return $"the button {path} bound to {operation} is disabled";
            }

            if (!button.Interactable)
            {
                return $"the button {path} bound to {operation} is not interactable";
            }

            if (button.Element is null)
            {
                return $"the button {path} bound to {operation} has no UI element";
            }

            if (button.Element.Canvas is null)
            {
                return $"the button {path} bound to {operation} is not on a canvas";
            }

            if (!button.Element.Canvas.IsActiveAndEnabled)
            {
                return $"the canvas of the button {path} bound to {operation} is disabled";
            }
        }

        if (otherArguments.Count > 0)
        {
            return $"no button is bound to {operation} {argument}; its buttons take {List(otherArguments)}";
        }

        var clickable = new List<string>();
        foreach (var button in buttons)
        {
            if (button.Operation is not null && button.IsActiveAndEnabled && button.Interactable)
            {
                var name = button.Argument is null ? button.Operation : button.Operation + " " + button.Argument;
                // Buttons sharing an operation and argument are listed once, so repeats don't use
                // up the MaxListed places.
                if (!clickable.Contains(name))
                {
                    clickable.Add(name);
                }
            }
        }

        return clickable.Count == 0
            ? $"nothing to click: no active, interactable button is bound to {operation}, and none is bound to anything"
            : $"nothing to click: no active, interactable button is bound to {operation}; clickable now: {List(clickable)}";
    }

    /// <summary>
    /// Twelve names are listed whole; fifteen give the first twelve, then "and 3 more".
    /// </summary>
    private static string List(List<string> names) =>
        names.Count <= MaxListed
            ? string.Join(", ", names)
            : string.Join(", ", names.GetRange(0, MaxListed)) + $", and {names.Count - MaxListed} more";
}
