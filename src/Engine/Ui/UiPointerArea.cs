using System.Numerics;

namespace Vireo.Engine.Ui;

/// <summary>An invisible (or tinted) area that reports pointer press, drag and release to whoever listens.</summary>
public sealed class UiPointerArea : UiImage
{
    private Vector2 last;

    public UiPointerArea() => Color = Rgba.Clear;

    public bool Pressed { get; private set; }

    public event Action<Vector2>? Pressing;
    /// <summary>Position and movement since the last drag report, in canvas units.</summary>
    public event Action<Vector2, Vector2>? Dragging;
    public event Action<Vector2>? Releasing;

    protected internal override bool HandlesPointer => true;

    protected internal override void PointerDown(Vector2 position)
    {
        Pressed = true;
        last = position;
        Pressing?.Invoke(position);
    }

    protected internal override void PointerDrag(Vector2 position)
    {
        var delta = position - last;
        last = position;
        Dragging?.Invoke(position, delta);
    }

    protected internal override void PointerUp(Vector2 position, bool over)
    {
        Pressed = false;
        Releasing?.Invoke(position);
    }
}
