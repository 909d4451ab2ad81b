using Thornvale.Engine;

namespace Thornvale.Game.Scenes;

/// <summary>
/// Turns the winner's stand into a stage while the end camera is on: the board's sun shines on the winner's back
/// there, so a light from the camera's side takes over, and confetti fountains start. Back to the sun when the
/// camera goes off again (a new match on the same board).
/// </summary>
public sealed class EndStage : Component
{
    public Camera? endCamera;
    public Light? sun;
    public Light? stageLight;
    public List<GameObject> confetti = [];
    private bool lit;

    public override void LateUpdate()
    {
        bool on = endCamera is { IsActiveAndEnabled: true };
        if (on == lit) return;
        lit = on;
        if (sun is not null) sun.Enabled = !on;
        if (stageLight is not null) stageLight.Enabled = on;
        foreach (var fountain in confetti) fountain.SetActive(on);
    }
}
