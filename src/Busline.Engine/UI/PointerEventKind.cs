namespace Busline.Engine;

/// <summary>The pointer events, one per handler interface.</summary>
internal enum PointerEventKind
{
    Down,
    Up,
    Click,
    BeginDrag,
    Drag,
    EndDrag,
}
