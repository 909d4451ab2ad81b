namespace Thornvale.Rules.Layouts;

/// <summary>Scenery marked on a board map; everything unmarked is open ground.</summary>
public enum BoardFeature
{
    Ground = 0,
    Water = 1,
    Woods = 2,
    Rocks = 3,
}
