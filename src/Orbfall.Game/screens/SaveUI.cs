using System.Globalization;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Screens;

/// <summary>
/// The save-file panel of the settings: export writes the whole save to a file in the data folder and shows
/// where; import takes a file dropped on the window or a typed path, checks it, and once the player says yes
/// puts it in place of the progress and has the game start again from it.
/// </summary>
public sealed class SaveUI : Behaviour
{
    public Text? status;
    public InputField? pathField;

    /// <summary>The question asked before an import, and the summary of the file's progress on it.</summary>
    public GameObject? confirm;
    public Text? confirmSummary;

    /// <summary>The checked values waiting for the player's yes.</summary>
    IReadOnlyList<StoredValue>? _pending;

    /// <summary>The status line's colours: news in the panel's ink, a refusal in red.</summary>
    public Color ink = Color.black, refused = Color.FromHex(0xC0392B);

    /// <summary>Where exports go in the data folder.</summary>
    public const string Folder = "saves";

    protected internal override void OnEnable()
    {
        _pending = null;
        confirm?.SetActive(false);
        Show("", ink);
    }

    protected internal override void Update()
    {
        if (World.Require.Input.droppedFiles is [.., var dropped]) Offer(dropped);
    }

    /// <summary>Writes the save to saves/orbfall-save-&lt;time&gt;.json in the data folder and says where, or why not.</summary>
    public void Export()
    {
        var name = $"orbfall-save-{Clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.json";
        var path = Path.Combine(Ports.persistentDataPath, Folder, name);
        if (SaveFile.Write(World.Require.Services.Store, path) is { } problem) Show(Text("save_not_written", "Not saved: {0}", problem), refused);
        else Show(Text("save_written", "Saved to {0}", path), ink);
    }

    /// <summary>The import button: the typed path, or the field to type one in when it is empty.</summary>
    public void ImportTyped()
    {
        var typed = pathField?.text.Trim() ?? "";
        if (typed.Length == 0) pathField?.ActivateInputField();
        else PathEntered(typed);
    }

    /// <summary>Enter in the path field imports what was typed; a refused path stays in the field to be put right.</summary>
    public void PathEntered(string typed)
    {
        if (typed.Trim().Length > 0 && !Offer(typed.Trim())) pathField?.ActivateInputField();
    }

    /// <summary>Checks the file at <paramref name="path"/>; a sound one waits for the player's yes (true), a refused one says why and changes nothing.</summary>
    public bool Offer(string path)
    {
        _pending = null;
        confirm?.SetActive(false);
        if (SaveFile.Read(Expanded(path.Trim('"', '\'')), out var values) is { } problem)
        {
            Show(Text("save_not_imported", "Not imported: {0}", problem), refused);
            return false;
        }
        _pending = values;
        Show("", ink);
        if (confirmSummary != null)
            confirmSummary.text = Text("save_summary", "{0} gold, {1} gems, best score {2}",
                Stored(values, StoreKeys.Coin.name), Stored(values, StoreKeys.Gear.name), Stored(values, StoreKeys.HighScore.name));
        confirm?.SetActive(true);
        return true;
    }

    /// <summary>The player's yes: the file's values replace the progress, and the game starts again from them.</summary>
    public void Confirm()
    {
        confirm?.SetActive(false);
        if (_pending is not { } values) return;
        _pending = null;
        if (SaveFile.Apply(World.Require.Services.Store, values) is { } problem)
        {
            Show(Text("save_not_imported", "Not imported: {0}", problem), refused);
            return;
        }
        Log.Info($"save: imported {values.Count} values from a save file; the game starts again");
        World.Require.RequestRestart();
    }

    public void Cancel()
    {
        _pending = null;
        confirm?.SetActive(false);
    }

    /// <summary>A typed "~/..." is under the player's home folder, as in a shell.</summary>
    static string Expanded(string path) =>
        path.StartsWith("~/", StringComparison.Ordinal) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path[2..]) : path;

    static int Stored(IReadOnlyList<StoredValue> values, string key) =>
        values.FirstOrDefault(v => v.key == key).value is int i ? i : 0;

    static string Text(string key, string english, params object[] args) => MutilLanguage.Instance.getStringWithKey(key, english, args);

    void Show(string text, Color colour)
    {
        if (status == null) return;
        status.text = Wrapped(status, text);
        status.color = colour;
    }

    /// <summary>The words broken into lines that fit the text's rectangle; a word too long for a line (a path) gets one of its own.</summary>
    static string Wrapped(Text text, string words)
    {
        var width = text.rectTransform.sizeDelta.X;
        var lines = new List<string>();
        var line = "";
        foreach (var word in words.Split(' '))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            text.text = longer;
            if (text.preferredWidth > width && line.Length > 0)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        lines.Add(line);
        return string.Join('\n', lines);
    }
}
