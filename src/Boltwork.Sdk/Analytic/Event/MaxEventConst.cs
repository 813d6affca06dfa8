namespace Vrinsoft;

/// <summary>Names of the game events that the game also reports to the mediation SDK.</summary>
public static class MaxEventConst
{
    public const string rewarded_ad_opportunity = "rewarded_ad_opportunity";
    public const string level_start = "level_start";
    public const string level_complete = "level_complete";
    public const string virtual_resource_transaction = "virtual_resource_transaction";
    public const string tutorial_complete = "tutorial_complete";
    public const string energy_depleted = "energy_depleted";
    public const string use_prop = "use_prop";
    public const string game_shop_enter = "game_shop_enter";
}
