using System.Globalization;
using System.Numerics;
using System.Text;

namespace Busline.Engine;

/// <summary>
/// The UI of all enabled canvases: hit tests, pointer events, and pressing buttons by the operation they are
/// bound to. Layout and hit tests run headless; the desktop only draws.
/// </summary>
/// <remarks>
/// <para>Each frame, right after input is read, the pointer is routed. At a press, <see cref="HitTest"/>
/// picks the target. Each kind of event then goes to the nearest object, from the target upwards, with an
/// enabled component that handles it, and there to every such component: down at once; begin-drag once
/// the pointer is <see cref="DragThreshold"/> away from where it went down; drag in every later frame in
/// which it moved; at the release up, then click if the pointer is still over the object the click goes
/// to, then end-drag if a drag began. These objects are chosen at the press, so a drag stays with its widget
/// even when the pointer leaves it. A component that becomes inactive or disabled meanwhile hears no more.</para>
/// <para>Buttons pressed by operation name (<see cref="Press"/>, <see cref="Click"/>) take the same route,
/// pressed at the centre of their rectangle, and are clicked when released whatever lies over them. Keys and
/// pad buttons use <see cref="PressReachable"/> and <see cref="ClickReachable"/>, which press a button only
/// when the pointer at its centre would (<see cref="IsReachable"/>): nothing hidden under a dialog.</para>
/// <para>Dialogs and menus marked with a <see cref="FocusScope"/> take keyboard and pad focus; see there for
/// the keys. The focus is read here (<see cref="FocusedButton"/>) and drawn by the desktop as a ring.</para>
/// </remarks>
public sealed class UiSystem
{
    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private readonly PointerSession pointer = new();
    private readonly List<PointerSession> held = new();
    private readonly Stack<PointerSession> spare = new();
    private long nextRegistration;
    private float dragThreshold;

    internal UiSystem(GameEngine engine)
    {
        this.engine = engine;
        Focus = new UiFocus(this);
    }

    /// <summary>Enabled canvases on active objects, in draw order: by <see cref="Canvas.SortOrder"/>, then by
    /// when they were enabled. The last one is on top.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>How far, in screen pixels, the pointer must move from where it went down before a drag
    /// begins. Default 0: any movement drags, which the steering wheel wants.</summary>
    public float DragThreshold
    {
        get => dragThreshold;
        set => dragThreshold = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>The element the real pointer went down on while it is held; null when it is up or went down
    /// outside the UI (so camera drags can ignore presses that the UI took).</summary>
    public UiElement? PointerPressTarget => pointer.Active ? pointer.Data.PressTarget : null;

    /// <summary>The live <see cref="Engine.FocusScope"/> drawn on top, whose buttons keys and the pad walk; null
    /// when no dialog or menu with a scope is shown.</summary>
    public FocusScope? FocusScope => Focus.Top();

    /// <summary>
    /// The button of <see cref="FocusScope"/> that Enter or pad A presses: the one focused last, else the
    /// scope's default, else its first interactable button in hierarchy order. Null without a scope.
    /// </summary>
    public UiButton? FocusedButton => Focus.Focused();

    /// <summary>True in a frame in which the back key (Escape, pad B) clicked a scope's
    /// <see cref="Engine.FocusScope.BackButton"/>, so other readers of the back key can leave it alone.</summary>
    public bool BackTaken => Focus.BackTaken;

    internal UiFocus Focus { get; }

    /// <summary>
    /// The top-most element under a screen point: of the canvases from the top down, the last element in
    /// hierarchy order that is enabled, on an active object, a <see cref="UiElement.RaycastTarget"/> and
    /// contains the point. Null when the point hits no UI.
    /// </summary>
    public UiElement? HitTest(Vector2 screenPoint)
    {
        var screen = UiElement.Screen(engine);
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var root = canvas.SceneObject;
            UiElement? best = null;
            var own = root.GetComponent<UiElement>();
            if (own is not null && IsHit(own, screen, screenPoint))
            {
                best = own;
            }

            HitChildren(root, screen, new Vector2(canvas.ScaleFactor), screenPoint, ref best);
            if (best is not null)
            {
                return best;
            }
        }

        return null;
    }

    /// <summary>
    /// The first button, in draw order, that is enabled on an active object, interactable, has an element,
    /// and is bound to <paramref name="operation"/> (and to <paramref name="argument"/> when one is given).
    /// </summary>
    public UiButton? FindButton(string operation, string? argument = null)
    {
        ArgumentNullException.ThrowIfNull(operation);
        for (var i = 0; i < canvases.Count; i++)
        {
            var found = FindButtonIn(canvases[i].SceneObject, true, operation, argument, false);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// True when the pointer pressed at the centre of the button's rectangle would press this button: the
    /// element hit there hands pointer-down to the button's object. False for a button that is hidden,
    /// disabled or covered (by a dialog's backdrop, another canvas), whatever its operation.
    /// </summary>
    public bool IsReachable(UiButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var element = button.Element;
        if (!button.IsActiveAndEnabled || element is not { IsActiveAndEnabled: true })
        {
            return false;
        }

        return FindHandler(HitTest(element.ScreenRect.Center), PointerEventKind.Down) == button.SceneObject;
    }

    /// <summary>Like <see cref="FindButton"/>, among the buttons that are also <see cref="IsReachable"/>.</summary>
    public UiButton? FindReachableButton(string operation, string? argument = null)
    {
        ArgumentNullException.ThrowIfNull(operation);
        for (var i = 0; i < canvases.Count; i++)
        {
            var found = FindButtonIn(canvases[i].SceneObject, true, operation, argument, true);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary><see cref="Press"/> for keys and pad buttons: only a button the pointer could reach.</summary>
    public bool PressReachable(string operation, string? argument = null) =>
        PressButtonSession(FindReachableButton(operation, argument)) is not null;

    /// <summary><see cref="Click"/> for keys and pad buttons: only a button the pointer could reach.</summary>
    public bool ClickReachable(string operation, string? argument = null)
    {
        var session = PressButtonSession(FindReachableButton(operation, argument));
        if (session is null)
        {
            return false;
        }

        ReleaseHeld(session);
        return true;
    }

    /// <summary>Moves the focus of <see cref="FocusScope"/> as its keys do. False when there is no scope or no
    /// button in that direction.</summary>
    public bool MoveFocus(FocusMove move) => Focus.Move(move);

    /// <summary>Clicks <see cref="FocusedButton"/> as Enter does, at once. False when there is none or it is
    /// not <see cref="IsReachable"/>.</summary>
    public bool SubmitFocus() => Focus.Submit();

    /// <summary>Presses and at once releases the button <see cref="FindButton"/> finds, raising its press,
    /// release and click. False when there is no such button.</summary>
    public bool Click(string operation, string? argument = null)
    {
        var session = PressButton(operation, argument);
        if (session is null)
        {
            return false;
        }

        ReleaseHeld(session);
        return true;
    }

    /// <summary>Presses and holds the button <see cref="FindButton"/> finds, until <see cref="Release"/>.
    /// False when there is no such button; true, doing nothing more, when it is already held this way.</summary>
    public bool Press(string operation, string? argument = null) => PressButton(operation, argument) is not null;

    /// <summary>Releases the earliest button held by <see cref="Press"/> that is bound to the operation (and
    /// argument, when given), which clicks it. False when no such button is held.</summary>
    public bool Release(string operation, string? argument = null)
    {
        ArgumentNullException.ThrowIfNull(operation);
        for (var i = 0; i < held.Count; i++)
        {
            var button = held[i].Button;
            if (button is not null && Binds(button, operation, argument))
            {
                ReleaseHeld(held[i]);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Writes one line per canvas and one per active element that carries a widget or pointer handler, in
    /// draw order: its path, its rectangle and its widgets with their bound operations, for example
    /// <c>Menu/Levels/L3 (412, 300, 120, 120) [image lock] [button LevelSelect 3] [text "3"]</c>.
    /// </summary>
    public void DumpActive(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            writer.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"canvas {canvas.SceneObject.Path} sort={canvas.SortOrder} scale={canvas.ScaleFactor:0.###}"));
            DumpTree(canvas.SceneObject, true, FocusedButton, writer);
        }
    }

    /// <summary>Routes this frame's pointer, then the focus keys. Runs once a frame, right after input is read.</summary>
    internal void ProcessInput()
    {
        RoutePointer();
        Focus.ProcessInput(engine.Input);
    }

    private void RoutePointer()
    {
        var input = engine.Input;
        var position = input.PointerPosition;
        if (input.PointerPressed)
        {
            if (pointer.Active)
            {
                End(pointer, position, false);
            }

            Begin(pointer, position, HitTest(position), null);
            return;
        }

        if (!pointer.Active)
        {
            return;
        }

        Move(pointer, position);
        if (input.PointerReleased)
        {
            var click = pointer.Click is not null && FindHandler(HitTest(position), PointerEventKind.Click) == pointer.Click;
            End(pointer, position, click);
        }
    }

    /// <summary>Presses a button by operation name; the session that holds it, or null when none is found.</summary>
    internal PointerSession? PressButton(string operation, string? argument) => PressButtonSession(FindButton(operation, argument));

    private PointerSession? PressButtonSession(UiButton? button)
    {
        if (button is null)
        {
            return null;
        }

        for (var i = 0; i < held.Count; i++)
        {
            if (held[i].Button == button)
            {
                return held[i];
            }
        }

        var session = spare.Count > 0 ? spare.Pop() : new PointerSession();
        held.Add(session);
        var target = button.Element!;
        Begin(session, target.ScreenRect.Center, target, button);
        return session;
    }

    /// <summary>Releases a button pressed by <see cref="PressButton"/>, clicking it.</summary>
    internal void ReleaseHeld(PointerSession session)
    {
        if (!held.Remove(session))
        {
            return;
        }

        try
        {
            End(session, session.Data.Position, true);
        }
        finally
        {
            spare.Push(session);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (canvas.Registered)
        {
            return;
        }

        canvas.Registered = true;
        canvas.RegistrationOrder = nextRegistration++;
        canvases.Add(canvas);
        Resort();
    }

    internal void Unregister(Canvas canvas)
    {
        if (!canvas.Registered)
        {
            return;
        }

        canvas.Registered = false;
        canvases.Remove(canvas);
    }

    /// <summary>Restores the canvas order after a sort order changed (insertion sort: stable, no allocation).</summary>
    internal void Resort()
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }
    }

    internal static bool IsPointerHandler(Component c) =>
        c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IBeginDragHandler or IDragHandler or IEndDragHandler;

    /// <summary>Adds the enabled elements of active objects below <paramref name="obj"/> in hierarchy order,
    /// leaving out nested canvases.</summary>
    internal static void Collect(SceneObject obj, bool isRoot, List<UiElement> results)
    {
        if (!obj.ActiveInHierarchy || (!isRoot && obj.GetComponent<Canvas>() is not null))
        {
            return;
        }

        var element = obj.GetComponent<UiElement>();
        if (element is { IsActiveAndEnabled: true })
        {
            results.Add(element);
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).SceneObject, false, results);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder);

    private static bool Binds(UiButton button, string operation, string? argument) =>
        string.Equals(button.Operation, operation, StringComparison.Ordinal) &&
        (argument is null || string.Equals(button.Argument, argument, StringComparison.Ordinal));

    private static bool IsHit(UiElement element, in RectF rect, Vector2 point) =>
        rect.Contains(point) && element.IsActiveAndEnabled && element.RaycastTarget;

    // PERF: one walk per press that carries each parent's rectangle down, instead of every element
    // recomputing its chain of ancestors.
    private static void HitChildren(SceneObject obj, in RectF rect, Vector2 scale, Vector2 point, ref UiElement? best)
    {
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy || child.GetComponent<Canvas>() is not null)
            {
                continue;
            }

            var element = child.GetComponent<UiElement>();
            if (element is null)
            {
                HitChildren(child, rect, scale, point, ref best);
                continue;
            }

            var childRect = element.Layout(rect, scale, out var childScale);
            if (IsHit(element, childRect, point))
            {
                best = element;
            }

            HitChildren(child, childRect, childScale, point, ref best);
        }
    }

    private UiButton? FindButtonIn(SceneObject obj, bool isRoot, string operation, string? argument, bool reachable)
    {
        if (!obj.ActiveInHierarchy || (!isRoot && obj.GetComponent<Canvas>() is not null))
        {
            return null;
        }

        if (obj.GetComponent<UiElement>() is not null)
        {
            var list = obj.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is UiButton { IsActiveAndEnabled: true, Interactable: true } button && Binds(button, operation, argument) &&
                    (!reachable || IsReachable(button)))
                {
                    return button;
                }
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindButtonIn(t.GetChild(i).SceneObject, false, operation, argument, reachable);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void Begin(PointerSession session, Vector2 position, UiElement? target, UiButton? button)
    {
        session.Clear();
        session.Active = true;
        session.Button = button;
        var data = session.Data;
        data.Position = position;
        data.PressPosition = position;
        data.PressTarget = target;
        session.Down = FindHandler(target, PointerEventKind.Down);
        session.Up = FindHandler(target, PointerEventKind.Up);
        session.Click = FindHandler(target, PointerEventKind.Click);
        session.BeginDrag = FindHandler(target, PointerEventKind.BeginDrag);
        session.Drag = FindHandler(target, PointerEventKind.Drag);
        session.EndDrag = FindHandler(target, PointerEventKind.EndDrag);
        Send(session.Down, PointerEventKind.Down, data);
    }

    private void Move(PointerSession session, Vector2 position)
    {
        var data = session.Data;
        var delta = position - data.Position;
        if (delta == Vector2.Zero)
        {
            return;
        }

        data.Position = position;
        data.Delta = delta;
        if (!data.Dragging)
        {
            if (Vector2.Distance(position, data.PressPosition) < dragThreshold)
            {
                return;
            }

            data.Dragging = true;
            Send(session.BeginDrag, PointerEventKind.BeginDrag, data);
        }

        Send(session.Drag, PointerEventKind.Drag, data);
    }

    internal void End(PointerSession session, Vector2 position, bool click)
    {
        Move(session, position);
        var data = session.Data;
        data.Delta = Vector2.Zero;
        var up = session.Up;
        var clicked = click ? session.Click : null;
        var endDrag = data.Dragging ? session.EndDrag : null;
        session.Active = false;
        try
        {
            Send(up, PointerEventKind.Up, data);
            Send(clicked, PointerEventKind.Click, data);
            Send(endDrag, PointerEventKind.EndDrag, data);
        }
        finally
        {
            session.Clear();
        }
    }

    private static SceneObject? FindHandler(UiElement? target, PointerEventKind kind)
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].IsActiveAndEnabled && Handles(list[i], kind))
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    private static bool Handles(Component c, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => c is IPointerDownHandler,
        PointerEventKind.Up => c is IPointerUpHandler,
        PointerEventKind.Click => c is IPointerClickHandler,
        PointerEventKind.BeginDrag => c is IBeginDragHandler,
        PointerEventKind.Drag => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    private void Send(SceneObject? obj, PointerEventKind kind, PointerEventData data)
    {
        if (obj is null || !obj.ActiveInHierarchy)
        {
            return;
        }

        // By index: a handler may add components, and those hear the event too.
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case PointerEventKind.Down:
                        (c as IPointerDownHandler)?.OnPointerDown(data);
                        break;
                    case PointerEventKind.Up:
                        (c as IPointerUpHandler)?.OnPointerUp(data);
                        break;
                    case PointerEventKind.Click:
                        (c as IPointerClickHandler)?.OnPointerClick(data);
                        break;
                    case PointerEventKind.BeginDrag:
                        (c as IBeginDragHandler)?.OnBeginDrag(data);
                        break;
                    case PointerEventKind.Drag:
                        (c as IDragHandler)?.OnDrag(data);
                        break;
                    default:
                        (c as IEndDragHandler)?.OnEndDrag(data);
                        break;
                }
            }
            catch (Exception e) when (e is not HookException)
            {
                engine.ReportHookException(c, e);
            }
        }
    }

    private static void DumpTree(SceneObject obj, bool isRoot, UiButton? focused, TextWriter writer)
    {
        if (!obj.ActiveInHierarchy || (!isRoot && obj.GetComponent<Canvas>() is not null))
        {
            return;
        }

        var element = obj.GetComponent<UiElement>();
        if (element is { IsActiveAndEnabled: true })
        {
            var widgets = DescribeWidgets(obj, focused);
            if (widgets.Length > 0)
            {
                writer.WriteLine($"  {obj.Path} {element.ScreenRect}{widgets}");
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            DumpTree(t.GetChild(i).SceneObject, false, focused, writer);
        }
    }

    private static string DescribeWidgets(SceneObject obj, UiButton? focused)
    {
        var sb = new StringBuilder();
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            switch (c)
            {
                case UiButton b:
                    sb.Append(" [button");
                    if (b.Operation is not null)
                    {
                        sb.Append(' ').Append(b.Operation);
                    }

                    if (b.Argument is not null)
                    {
                        sb.Append(' ').Append(b.Argument);
                    }

                    sb.Append(b.Interactable ? string.Empty : " (not interactable)")
                        .Append(b.IsPressed ? " (pressed)" : string.Empty)
                        .Append(b == focused ? " (focused)" : string.Empty)
                        .Append(']');
                    break;
                case UiToggle toggle:
                    sb.Append(toggle.IsOn ? " [toggle on]" : " [toggle off]");
                    break;
                case UiSlider slider:
                    sb.Append(CultureInfo.InvariantCulture, $" [slider {slider.Value:0.###}]");
                    break;
                case UiText text:
                    sb.Append(" [text \"").Append(text.Text.Replace("\n", "\\n", StringComparison.Ordinal)).Append("\"]");
                    break;
                case UiImage image:
                    sb.Append(" [image");
                    if (image.Icon is not null)
                    {
                        sb.Append(' ').Append(image.Icon);
                    }

                    if (image.FillMethod != FillMethod.None)
                    {
                        sb.Append(CultureInfo.InvariantCulture, $" fill {image.FillAmount:0.###}");
                    }

                    sb.Append(']');
                    break;
                default:
                    if (IsPointerHandler(c))
                    {
                        sb.Append(" [").Append(c.GetType().Name).Append(']');
                    }

                    break;
            }
        }

        return sb.ToString();
    }
}
