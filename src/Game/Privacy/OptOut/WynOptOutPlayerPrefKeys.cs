/*
 * Names the saved preference where WynOptOut keeps 1 or 0; changing the string orphans choices
 * already stored.
 */
namespace Wyn.OptOut;

public static class WynOptOutPlayerPrefKeys
{
    public static string IsOptOut = "wyn_optout";
}
