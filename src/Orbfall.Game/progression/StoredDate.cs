using Orbfall.Platform;

namespace Orbfall.Progression;

/// <summary>
/// A local calendar date kept under three integer keys, for the daily resets. Only a later date
/// counts as a new day, so a clock set back never resets anything.
/// </summary>
public sealed class StoredDate(IntKey year, IntKey month, IntKey day)
{
    /// <summary>Whether the stored date lies before <paramref name="today"/>, comparing year, then month, then day.</summary>
    public bool IsBefore(DateTime today)
    {
        var y = year.Get();
        var m = month.Get();
        return y < today.Year || (y == today.Year && (m < today.Month || (m == today.Month && day.Get() < today.Day)));
    }

    public void Set(DateTime today)
    {
        day.Set(today.Day);
        month.Set(today.Month);
        year.Set(today.Year);
    }
}
