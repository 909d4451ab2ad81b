using Thornvale.Game.Networking.Models;

namespace Thornvale.Server.GameRole;

/// <summary>Where a match's message goes: a seat's connection or a watcher's.</summary>
internal interface IMatchLink
{
    void Deliver(ParsedMessage msg);
}
