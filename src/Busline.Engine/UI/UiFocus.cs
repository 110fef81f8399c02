using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Keyboard and pad focus over the live <see cref="FocusScope"/>s: which one is on top, which of its buttons
/// is focused, and the keys that move, press and go back.
/// </summary>
internal sealed class UiFocus
{
    // Below this many pixels ahead a button does not count as lying in the direction of a move.
    private const float MinStep = 0.5f;

    // Sideways distance weighs more than distance ahead, so a move keeps to its row or column.
    private const float SidewaysWeight = 2f;

    private readonly UiSystem ui;
    private readonly List<FocusScope> scopes = new();
    private readonly List<UiButton> candidates = new();
    private readonly PointerSession submit = new();
    private readonly PointerSession back = new();
    private bool submitByPad;
    private long nextRegistration;

    public UiFocus(UiSystem ui) => this.ui = ui;

    /// <summary>True in a frame in which a scope took the back key.</summary>
    public bool BackTaken { get; private set; }

    public void Register(FocusScope scope)
    {
        if (scope.Registered)
        {
            return;
        }

        scope.Registered = true;
        scope.RegistrationOrder = nextRegistration++;

        // A dialog opens on its default button, wherever the focus was the last time it was shown.
        scope.Focused = null;
        scopes.Add(scope);
    }

    public void Unregister(FocusScope scope)
    {
        if (!scope.Registered)
        {
            return;
        }

        scope.Registered = false;
        scope.Focused = null;
        scopes.Remove(scope);
    }

    /// <summary>The live scope drawn on top, or null.</summary>
    public FocusScope? Top()
    {
        var canvases = ui.Canvases;
        FocusScope? best = null;
        var bestCanvas = -1;
        var bestOrder = -1;
        for (var i = 0; i < scopes.Count; i++)
        {
            var scope = scopes[i];
            var canvas = CanvasIndex(canvases, scope.SceneObject);
            if (canvas < 0)
            {
                // Not on an enabled canvas: nothing of it is drawn or hit.
                continue;
            }

            if (best is null && i == scopes.Count - 1)
            {
                return scope;
            }

            var order = scope.SceneObject.GetComponent<UiElement>()?.DrawOrder ?? -1;
            if (best is null || canvas > bestCanvas || (canvas == bestCanvas && order > bestOrder) ||
                (canvas == bestCanvas && order == bestOrder && scope.RegistrationOrder > best.RegistrationOrder))
            {
                best = scope;
                bestCanvas = canvas;
                bestOrder = order;
            }
        }

        return best;
    }

    /// <summary>The focused button of the top scope, falling back to its default and then its first button
    /// when the one it had is gone, hidden or not interactable. Null when no scope is live or it has no
    /// button to focus.</summary>
    public UiButton? Focused()
    {
        var scope = Top();
        if (scope is null)
        {
            return null;
        }

        if (IsCandidate(scope.Focused, scope))
        {
            return scope.Focused;
        }

        scope.Focused = IsCandidate(scope.DefaultButton, scope) ? scope.DefaultButton : FirstButton(scope.SceneObject, scope);
        return scope.Focused;
    }

    /// <summary>Moves the focus of the top scope; false when there is no scope or no button that way.</summary>
    public bool Move(FocusMove move)
    {
        var current = Focused();
        var scope = Top();
        if (current is null || scope is null)
        {
            return false;
        }

        candidates.Clear();
        CollectButtons(scope.SceneObject, scope);
        var next = move switch
        {
            FocusMove.Next => Step(current, 1),
            FocusMove.Previous => Step(current, -1),
            FocusMove.Left => Nearest(current, new Vector2(-1f, 0f)),
            FocusMove.Right => Nearest(current, new Vector2(1f, 0f)),
            FocusMove.Up => Nearest(current, new Vector2(0f, -1f)),
            _ => Nearest(current, new Vector2(0f, 1f)),
        };
        candidates.Clear();
        if (next is null || next == current)
        {
            return false;
        }

        scope.Focused = next;
        return true;
    }

    /// <summary>Clicks the focused button at once; false when there is none or the pointer could not reach it.</summary>
    public bool Submit()
    {
        var button = Focused();
        if (button is null || submit.Active || !ui.IsReachable(button))
        {
            return false;
        }

        ui.Begin(submit, button.Element!.ScreenRect.Center, button.Element, button);
        ui.End(submit, submit.Data.Position, true);
        return true;
    }

    /// <summary>Reads this frame's focus keys and pad buttons. Runs once a frame after the pointer.</summary>
    public void ProcessInput(InputState input)
    {
        BackTaken = false;
        if (submit.Active && !(submitByPad ? input.GetButton(GamepadButtons.A) : input.GetKey(Key.Enter)))
        {
            ui.End(submit, submit.Data.Position, true);
        }

        if (scopes.Count == 0)
        {
            return;
        }

        if (input.GetKeyDown(Key.Tab))
        {
            Move(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? FocusMove.Previous : FocusMove.Next);
        }

        MoveOn(input, Key.Left, GamepadButtons.DPadLeft, FocusMove.Left);
        MoveOn(input, Key.Right, GamepadButtons.DPadRight, FocusMove.Right);
        MoveOn(input, Key.Up, GamepadButtons.DPadUp, FocusMove.Up);
        MoveOn(input, Key.Down, GamepadButtons.DPadDown, FocusMove.Down);

        if (input.GetKeyDown(Key.Enter))
        {
            BeginSubmit(byPad: false);
        }
        else if (input.GetButtonDown(GamepadButtons.A))
        {
            BeginSubmit(byPad: true);
        }

        if (input.BackPressed || input.GetButtonDown(GamepadButtons.B))
        {
            var scope = Top();
            var button = scope?.BackButton;
            if (button is not null && IsCandidate(button, scope!) && ui.IsReachable(button))
            {
                ui.Begin(back, button.Element!.ScreenRect.Center, button.Element, button);
                ui.End(back, back.Data.Position, true);
                BackTaken = true;
            }
        }
    }

    private void MoveOn(InputState input, Key key, GamepadButtons pad, FocusMove move)
    {
        if (input.GetKeyDown(key) || input.GetButtonDown(pad))
        {
            Move(move);
        }
    }

    private void BeginSubmit(bool byPad)
    {
        var button = Focused();
        if (button is null || submit.Active || !ui.IsReachable(button))
        {
            return;
        }

        submitByPad = byPad;
        ui.Begin(submit, button.Element!.ScreenRect.Center, button.Element, button);
    }

    private UiButton? Step(UiButton current, int by)
    {
        var index = candidates.IndexOf(current);
        if (index < 0 || candidates.Count == 0)
        {
            return candidates.Count > 0 ? candidates[0] : null;
        }

        return candidates[(index + by + candidates.Count) % candidates.Count];
    }

    private UiButton? Nearest(UiButton current, Vector2 direction)
    {
        var from = current.Element!.ScreenRect.Center;
        UiButton? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (candidate == current)
            {
                continue;
            }

            var offset = candidate.Element!.ScreenRect.Center - from;
            var ahead = Vector2.Dot(offset, direction);
            if (ahead < MinStep)
            {
                continue;
            }

            var sideways = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            var score = ahead + (SidewaysWeight * sideways);
            if (score < bestScore)
            {
                best = candidate;
                bestScore = score;
            }
        }

        return best;
    }

    private static int CanvasIndex(IReadOnlyList<Canvas> canvases, SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null)
            {
                for (var i = 0; i < canvases.Count; i++)
                {
                    if (canvases[i] == canvas)
                    {
                        return i;
                    }
                }

                return -1;
            }
        }

        return -1;
    }

    private static bool IsCandidate(UiButton? button, FocusScope scope)
    {
        if (button is null || button.IsDestroyed || !button.IsActiveAndEnabled || !button.Interactable ||
            button.Element is not { IsActiveAndEnabled: true })
        {
            return false;
        }

        for (var t = button.Transform; t is not null; t = t.Parent)
        {
            if (t == scope.Transform)
            {
                return true;
            }
        }

        return false;
    }

    private static UiButton? FirstButton(SceneObject obj, FocusScope scope)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is UiButton button && IsCandidate(button, scope))
            {
                return button;
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FirstButton(t.GetChild(i).SceneObject, scope);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void CollectButtons(SceneObject obj, FocusScope scope)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is UiButton button && IsCandidate(button, scope))
            {
                candidates.Add(button);
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectButtons(t.GetChild(i).SceneObject, scope);
        }
    }
}
