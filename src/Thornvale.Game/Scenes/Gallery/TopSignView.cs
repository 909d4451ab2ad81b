using Thornvale.Engine;
using Thornvale.Game.Match;

namespace Thornvale.Game.Scenes.Gallery;

/// <summary>Shows a building's top sign once it has started, as the overview camera would.</summary>
public sealed class TopSignView : Component
{
    public bool overview;

    public override void Update()
    {
        GetComponent<ClaimTarget>()?.ToggleCamView(overview);
        Enabled = false;
    }
}
