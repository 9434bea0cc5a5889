using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;

namespace Vireo.Engine.Ui;

/// <summary>
/// A button: a press and release over it (while interactable) runs its bound operations in
/// order. <see cref="Held"/> and the down/up events serve pedals that act while held.
/// </summary>
public sealed class UiButton : UiImage
{
    private readonly List<(string Name, Action Call)> bindings = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The caption drawn on the button (a child text label may be used instead).</summary>
    public string Label { get; set; } = "";

    public float FontSize { get; set; } = 28f;

    public Rgba LabelColor { get; set; } = Rgba.White;

    public bool Held { get; private set; }

    /// <summary>The sound of a press; null: the interface's <see cref="UiSystem.ButtonSound"/>.</summary>
    public AudioClip? PressSound { get; set; }

    /// <summary>Makes no sound when pressed (pedals and steering buttons, held while driving).</summary>
    public bool Quiet { get; set; }

    /// <summary>The pointer is over the button (set by the window, for the hover look).</summary>
    public bool Hovered { get; set; }

    public event Action? Down;
    public event Action? Up;

    public IReadOnlyList<(string Name, Action Call)> Bindings => bindings;

    /// <summary>Binds an operation to the press; <paramref name="name"/> names it for maintainers and errors.</summary>
    public UiButton Bind(string name, Action call)
    {
        bindings.Add((name, call));
        return this;
    }

    protected internal override bool HandlesPointer => true;
    protected internal override bool Selectable => true;

    protected internal override void PointerDown(Vector2 position)
    {
        if (!Interactable)
        {
            return;
        }
        Held = true;
        Down?.Invoke();
    }

    protected internal override void PointerUp(Vector2 position, bool over)
    {
        var wasHeld = Held;
        Held = false;
        if (wasHeld)
        {
            Up?.Invoke();
        }
        if (wasHeld && over && Interactable)
        {
            Click();
        }
    }

    /// <summary>Sounds the press, then runs the bound operations in order (a failing one is reported, the rest still run).</summary>
    public void Click()
    {
        if (!Quiet && (PressSound ?? Runtime.Ui.ButtonSound) is { } sound)
        {
            Runtime.Audio.PlayCue(sound, UiSystem.ButtonVolume);
        }
        foreach (var (name, call) in bindings.ToArray())
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                Runtime.Log.Error($"button '{Owner.Name}' operation {name} failed: {e.Message}");
            }
        }
    }

    protected internal override void ShownChanged(bool shown)
    {
        if (!shown && Held)
        {
            Held = false;
            Up?.Invoke();
        }
    }
}

/// <summary>A horizontal slider between <see cref="Min"/> and <see cref="Max"/>; dragging sets its value.</summary>
public sealed class UiSlider : UiImage
{
    private float value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public Rgba FillColor { get; set; } = new(255, 196, 0);

    public event Action<float>? Changed;

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(float.IsNaN(value) ? Min : value, Math.Min(Min, Max), Math.Max(Min, Max));
            if (v == this.value)
            {
                return;
            }
            this.value = v;
            Changed?.Invoke(v);
        }
    }

    /// <summary>Value as a fraction of the range (0–1).</summary>
    public float Normalized => Max == Min ? 0f : (value - Min) / (Max - Min);

    protected internal override bool HandlesPointer => true;
    protected internal override bool Selectable => true;

    protected internal override void PointerDown(Vector2 position) => PointerDrag(position);

    protected internal override void PointerDrag(Vector2 position)
    {
        if (!Interactable)
        {
            return;
        }
        var r = CanvasRect;
        var t = r.Width <= 0 ? 0f : MathUtil.Clamp01((position.X - r.X) / r.Width);
        Value = Min + (Max - Min) * t;
    }
}

/// <summary>A scrollbar with a value 0–1; vertical ones run from bottom (0) to top (1). Optional steps snap it.</summary>
public sealed class UiScrollbar : UiImage
{
    private float value;

    public bool Vertical { get; set; }

    /// <summary>0 = continuous; n ≥ 2 snaps to n evenly spaced values.</summary>
    public int Steps { get; set; }

    public bool Interactable { get; set; } = true;

    public Rgba HandleColor { get; set; } = new(255, 196, 0);

    public event Action<float>? Changed;

    public float Value
    {
        get => value;
        set
        {
            var v = MathUtil.Clamp01(float.IsNaN(value) ? 0f : value);
            if (Steps >= 2)
            {
                v = MathF.Round(v * (Steps - 1)) / (Steps - 1);
            }
            if (v == this.value)
            {
                return;
            }
            this.value = v;
            Changed?.Invoke(v);
        }
    }

    protected internal override bool HandlesPointer => true;
    protected internal override bool Selectable => true;

    protected internal override void PointerDown(Vector2 position) => PointerDrag(position);

    protected internal override void PointerDrag(Vector2 position)
    {
        if (!Interactable)
        {
            return;
        }
        var r = CanvasRect;
        Value = Vertical
            ? (r.Height <= 0 ? 0f : 1f - (position.Y - r.Y) / r.Height)
            : (r.Width <= 0 ? 0f : (position.X - r.X) / r.Width);
    }
}
