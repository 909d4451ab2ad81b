using System.Collections.Concurrent;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Scenes;

/// <summary>
/// Board art, made once per run and shared by every load of a board scene: the meshes of a
/// board never change, and simulations load the same board many times.
/// </summary>
public static class BoardArtCache
{
    private static readonly Lazy<Texture> tileFace = new(TileArt.Face);
    private static readonly Lazy<AudioClip> forestMusic = new(BoardMusic.Forest);
    private static readonly Lazy<AudioClip> winterMusic = new(BoardMusic.Winter);
    private static readonly Lazy<Mesh> startPads = new(SceneryArt.StartPads);
    private static readonly ConcurrentDictionary<(BoardLayout, string), Lazy<object>> meshes = new();

    public static Texture TileFace => tileFace.Value;
    public static Mesh StartPads => startPads.Value;

    public static AudioClip Music(bool winter) => winter ? winterMusic.Value : forestMusic.Value;

    /// <summary>A layout's piece of art by name, made by <paramref name="make"/> the first time it is asked for.</summary>
    public static T For<T>(BoardLayout layout, string name, Func<T> make) where T : class =>
        (T)meshes.GetOrAdd((layout, name), _ => new Lazy<object>(make)).Value;
}
