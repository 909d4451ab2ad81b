using Thornvale.Engine;
using Thornvale.Game.Art;

namespace Thornvale.Game.Scenes;

/// <summary>Board art that does not depend on the layout, made once per run and shared by both board scenes.</summary>
public static class BoardArtCache
{
    static readonly Lazy<Texture> tileFace = new(TileArt.Face);
    static readonly Lazy<AudioClip> forestMusic = new(BoardMusic.Forest);
    static readonly Lazy<AudioClip> winterMusic = new(BoardMusic.Winter);

    public static Texture TileFace => tileFace.Value;

    public static AudioClip Music(bool winter) => winter ? winterMusic.Value : forestMusic.Value;
}
