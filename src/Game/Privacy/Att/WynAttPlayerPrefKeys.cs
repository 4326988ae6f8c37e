/*
 * Names the stored request count; renaming the value abandons existing counts.
 */
namespace Wyn.Att;

public static class WynAttPlayerPrefKeys
{
    public static string NumberOfCalledRequest = "wynattnocr";
}
