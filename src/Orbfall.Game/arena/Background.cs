using Orbfall.Platform;

namespace Orbfall.Arena;

/// <summary>One background: its picture, the bullet look that goes with it and its explosion set.</summary>
public sealed class BackGroundPlay
{
    public string? sp;

    /// <summary>Index of the bullet look.</summary>
    public int idxBullet;

    /// <summary>1 day explosions, 2 night explosions, other values none.</summary>
    public int idxExplossion;
}

/// <summary>The arena's background: normal and seasonal sets, and the bullet look and explosion set of the current one.</summary>
public sealed class Background : Behaviour
{
    /// <summary>Seasonal modes from here on mix normal and seasonal backgrounds.</summary>
    public const int MixedModeFrom = 10;

    public static Background? instance;

    public BackGroundPlay[] bg4Play = Array.Empty<BackGroundPlay>();
    public BackGroundPlay[] bgHalloween = Array.Empty<BackGroundPlay>();
    public int idxbg;
    public int idxbgSpecial;

    /// <summary>-1 normal only, 0 to 9 seasonal only, 10 or more both mixed.</summary>
    public int statusSpacial { get; set; } = -1;

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    public int getTypeBullet() => Current()?.idxBullet ?? 0;

    public int getTypeExplossion() => Current()?.idxExplossion ?? 0;

    BackGroundPlay? Current()
    {
        if (statusSpacial == -1) return At(bg4Play, idxbg);
        if (statusSpacial < MixedModeFrom) return At(bgHalloween, idxbgSpecial);
        if (idxbg >= 0 && idxbg < bg4Play.Length) return bg4Play[idxbg];
        var seasonal = idxbg - bg4Play.Length;
        if (seasonal >= 0 && seasonal < bgHalloween.Length) return bgHalloween[seasonal];
        idxbg = 0;
        return At(bg4Play, 0);
    }

    static BackGroundPlay? At(BackGroundPlay[] set, int i) => i >= 0 && i < set.Length ? set[i] : null;
}
