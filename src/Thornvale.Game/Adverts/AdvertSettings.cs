using Thornvale.Engine;

namespace Thornvale.Game.Adverts;

/// <summary>The stored settings of adverts: the three unit ids, and how the house adverts load (how long, and
/// whether loading or showing is made to fail, for trying the game's paths around a failing platform).</summary>
public static class AdvertSettings
{
    public const string GAME_START_UNIT_KEY = "ad_unit_game_start";
    public const string GAME_END_UNIT_KEY = "ad_unit_game_end";
    public const string REWARD_UNIT_KEY = "ad_unit_reward";
    public const string LOAD_MS_KEY = "ad_load_ms";
    public const string FAIL_LOAD_KEY = "ad_fail_load";
    public const string FAIL_SHOW_KEY = "ad_fail_show";

    public const string DEFAULT_GAME_START_UNIT = "house-game-start";
    public const string DEFAULT_GAME_END_UNIT = "house-game-end";
    public const string DEFAULT_REWARD_UNIT = "house-reward";
    public const int DEFAULT_LOAD_MS = 1500;
    public const int MAX_LOAD_MS = 60_000;

    public static string GameStartUnit(SettingsStore s) => s.GetString(GAME_START_UNIT_KEY, DEFAULT_GAME_START_UNIT);

    public static string GameEndUnit(SettingsStore s) => s.GetString(GAME_END_UNIT_KEY, DEFAULT_GAME_END_UNIT);

    public static string RewardUnit(SettingsStore s) => s.GetString(REWARD_UNIT_KEY, DEFAULT_REWARD_UNIT);

    /// <summary>Seconds a load takes, kept within 0..60 s whatever the file says.</summary>
    public static float LoadSeconds(SettingsStore s) => Math.Clamp(s.GetInt(LOAD_MS_KEY, DEFAULT_LOAD_MS), 0, MAX_LOAD_MS) / 1000f;

    public static bool FailLoad(SettingsStore s) => s.GetInt(FAIL_LOAD_KEY, 0) != 0;

    public static bool FailShow(SettingsStore s) => s.GetInt(FAIL_SHOW_KEY, 0) != 0;
}
