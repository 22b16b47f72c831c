using Orbfall.Platform;

namespace Orbfall.Waves;

/// <summary>
/// A record kept as a JSON file, name + ".json", in the player's data folder. A text resource of the
/// same name seeds the file the first time. Names are plain file names: one with a path in it is
/// refused, so no record can be read or written outside the data folder.
/// </summary>
public static class LoadJsonData
{
    /// <summary>The record of that name; a new record with its default values when there is none or it cannot be read (logged).</summary>
    public static T LoadData<T>(string levelName) where T : class, new()
    {
        if (PathOf(levelName) is not { } path) return new T();
        Log.Info("LoadJsonData: " + path);
        var resource = Ports.Resources.LoadText(levelName);
        if (resource == null && !File.Exists(path)) return new T();
        try
        {
            if (!File.Exists(path) && !string.IsNullOrEmpty(resource)) WriteAtomically(path, resource);
            var text = File.Exists(path) ? File.ReadAllText(path) : "";
            if (text.Length == 0)
            {
                Log.Warning("Load Failed");
                return new T();
            }
            if (JsonRecords.FromJson<T>(text) is not { } record)
            {
                Log.Warning($"Load Failed: {path} is not a {typeof(T).Name}");
                return new T();
            }
            Log.Info("Load Success");
            return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Load Failed: {e.Message}");
            return new T();
        }
    }

    /// <summary>Writes the record's JSON form to its file, replacing it whole (a failed write leaves the old file).</summary>
    public static bool SaveData<T>(string levelName, T data)
    {
        if (PathOf(levelName) is not { } path) return false;
        try
        {
            WriteAtomically(path, JsonRecords.ToJson(data));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"LoadJsonData: {levelName} not saved: {e.Message}");
            return false;
        }
    }

    static string? PathOf(string levelName)
    {
        if (levelName.Length == 0 || levelName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || levelName.Contains('/') || levelName.Contains('\\') || levelName is "." or "..")
        {
            Log.Warning($"LoadJsonData: '{LevelConfig.Shorten(levelName)}' is not a record name");
            return null;
        }
        return Path.Combine(Ports.persistentDataPath, levelName + ".json");
    }

    static void WriteAtomically(string path, string text)
    {
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }
}
