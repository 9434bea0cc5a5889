using Vireo.Engine.Core;

namespace Vireo.Game.Level;

// The game names this behaviour with its own capitals.
#pragma warning disable CS8981

/// <summary>The camera button: each press shows the next of three cameras and hides the other two.</summary>
public sealed class cameraCOntrol : Behaviour
{
    [Required] public SceneObject Camera1 = null!;
    [Required] public SceneObject Camera2 = null!;
    [Required] public SceneObject Camera3 = null!;

    /// <summary>Which camera the next press shows: 0 → Camera1, 1 → Camera2, 2 → Camera3.</summary>
    private int cameraStatus;

    public int CameraStatus => cameraStatus;

    protected override void OnStart() => cameraStatus = 0;

    public void cameraSwitch()
    {
        switch (cameraStatus)
        {
            case 0:
                Camera1.SetActive(true);
                Camera2.SetActive(false);
                Camera3.SetActive(false);
                cameraStatus = 1;
                break;
            case 1:
                Camera1.SetActive(false);
                Camera2.SetActive(true);
                Camera3.SetActive(false);
                cameraStatus = 2;
                break;
            case 2:
                Camera1.SetActive(false);
                Camera2.SetActive(false);
                Camera3.SetActive(true);
                cameraStatus = 0;
                break;
        }
    }
}
