using Vireo.Engine.Core;
using Vireo.Engine.Ui;

namespace Vireo.Game.Level;

/// <summary>
/// The completion bar of a bay and its two markers: <c>yellow</c> while the bar is down, <c>Green</c>
/// from the first filling step on (nothing hides it again). The bar's first child carries the
/// filled image that draws it. A view over the parking goal's objects: it keeps nothing itself.
/// </summary>
public readonly struct CompletionBar
{
    /// <summary>Fill added by each stay report of the jeep: an empty bar is full after 143.</summary>
    public const float FillPerStep = 0.007f;

    private readonly SceneObject bar;
    private readonly SceneObject yellow;
    private readonly SceneObject green;

    public CompletionBar(SceneObject bar, SceneObject yellow, SceneObject green)
    {
        this.bar = bar;
        this.yellow = yellow;
        this.green = green;
    }

    private UiFilledImage Image => bar.FirstChild?.Get<UiFilledImage>()
        ?? throw new InvalidOperationException($"the first child of '{bar.Path}' carries no filled image");

    /// <summary>Whether the bar is full: the next step of the jeep in the bay completes the level.</summary>
    public bool IsFull => bar.ActiveSelf && Image.FillAmount >= 1f;

    /// <summary>One step of the jeep parked in the bay: shows the bar and fills it a step; false once it was already full.</summary>
    public bool Fill()
    {
        if (!bar.ActiveSelf)
        {
            bar.SetActive(true);
        }
        var image = Image;
        if (image.FillAmount >= 1f)
        {
            return false;
        }
        image.FillAmount += FillPerStep;
        yellow.SetActive(false);
        green.SetActive(true);
        return true;
    }

    /// <summary>The jeep is out (or not parked): a shown bar empties and hides, and <c>yellow</c> shows again.</summary>
    public void Reset()
    {
        if (bar.ActiveSelf)
        {
            Image.FillAmount = 0f;
            bar.SetActive(false);
            yellow.SetActive(true);
        }
    }
}
