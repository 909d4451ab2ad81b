/*
 * Collects what BoardScene.Build makes, one property at a time, and doubles as the input to its
 * later steps. Tiles and buildings are added to lists that exist from the start, while single
 * objects are assigned as they are built.
 */
using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking;

namespace Thornvale.Game.Scenes;

/// <summary>What a board scene builder made, for the pieces that wire themselves to it and for tests.</summary>
public sealed class BoardSceneObjects
{
    public List<Tile> Tiles { get; } = [];
    public List<GameObject> Buildings { get; } = [];
    /// <summary>
    /// The null! defaults only quiet the compiler: reading one of these before its build step has
    /// run gives null.
    /// </summary>
    public Camera MainCamera { get; set; } = null!;
    public Camera EndCamera { get; set; } = null!;
    public Light Sun { get; set; } = null!;
    public GameObject Stand { get; set; } = null!;
    public UIManager Hud { get; set; } = null!;
    public NetworkLogic Network { get; set; } = null!;
    public GameLogicCtrl Logic { get; set; } = null!;
    public GameObject[] PawnTemplates { get; set; } = [];
    public Material[] BodyMaterials { get; set; } = [];
    public Material[] WeaponMaterials { get; set; } = [];
    public GameObject PowerupTemplate { get; set; } = null!;
    public AudioClip PickupSound { get; set; } = null!;
    public AudioClip VictorySound { get; set; } = null!;
}
