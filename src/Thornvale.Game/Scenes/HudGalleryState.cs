namespace Thornvale.Game.Scenes;

/// <summary>The HUD states the gallery can hold.</summary>
public enum HudGalleryState
{
    Turn,
    Enemy,
    Fight,
    EnemyFight,
    Card,
    Countdown,
    Tutorial,
    Offline,
    Chat,
    Leave,
    End,
    EndOffline,
}
