using Thornvale.Engine;
using Thornvale.Game.Match;

namespace Thornvale.Game.Scenes;

/// <summary>A match built in a headless world of its own: the host that steps it and its controller.</summary>
public sealed record HeadlessMatch(HeadlessHost Host, GameLogicCtrl Ctrl) : IDisposable
{
    public void Dispose() => Host.Dispose();
}
