namespace Orbfall.Content;

/// <summary>Settings of this build of the game.</summary>
public static class BuildSettings
{
    public const string productName = "Orbfall";
}
