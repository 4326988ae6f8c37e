namespace KestLib.Idle;

/// <summary>Preferences keys of the idle progress and upgrade levels; the money level lives under the speed key.</summary>
public static class DataKeys
{
    public static string key_progress = "key_progress";
    public static string key_players_count = "key_players_count";
    public static string key_speed_level = "key_speed_level";
    public static string key_extra_level = "key_extra_level";
}
