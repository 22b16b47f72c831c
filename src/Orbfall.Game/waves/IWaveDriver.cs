namespace Orbfall.Waves;

/// <summary>The wave driver of one game mode, on its driver object under the spawn hub.</summary>
public interface IWaveDriver
{
    /// <summary>Starts bringing in the mode's balls; the driver runs until its object is hidden.</summary>
    void Spawn();
}
