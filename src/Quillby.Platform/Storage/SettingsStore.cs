namespace Quillby.Platform.Storage;

/// <summary>
/// The player's settings as one shared, live object, with the means to save them. The game edits
/// <see cref="Settings"/> and calls <see cref="Changed"/>; devices that react to a setting (the
/// window's fullscreen) compare <see cref="Revision"/> each frame instead of being called. Where the
/// settings go is the host's business: the desktop saves to its settings file, tests keep them in memory.
/// </summary>
public sealed class SettingsStore
{
    private readonly Func<Settings, string?>? _save;
    private bool _unsaved;

    /// <param name="save">Writes the settings and returns null, or why it could not; null: this store cannot save.</param>
    public SettingsStore(Settings settings, Func<Settings, string?>? save)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _save = save;
    }

    /// <summary>Saves to the settings file at <paramref name="path"/>; a null path keeps them for this run only.</summary>
    public static SettingsStore ForFile(Settings settings, string? path) =>
        new(settings, path == null ? null : s => SettingsFile.Save(path, s, out var problem) ? null : problem ?? "the file could not be written");

    /// <summary>Kept in memory: each save takes a copy, so a test can see what a save wrote.</summary>
    public static SettingsStore InMemory(Settings? settings = null)
    {
        SettingsStore? store = null;
        store = new SettingsStore(settings ?? new Settings(), s =>
        {
            store!.LastSaved = SettingsFile.Copy(s);
            return null;
        });
        return store;
    }

    public Settings Settings { get; }

    /// <summary>Goes up by one at every change.</summary>
    public int Revision { get; private set; }

    /// <summary>False when nowhere to save them is known (the file could not be read and is left alone).</summary>
    public bool CanSave => _save != null;

    /// <summary>Changed since the last save that worked.</summary>
    public bool HasUnsavedChanges => _unsaved;

    /// <summary>Why the last save failed; null after one that worked.</summary>
    public string? Problem { get; private set; }

    public int SaveCount { get; private set; }

    /// <summary>What the last in-memory save held.</summary>
    public Settings? LastSaved { get; private set; }

    /// <summary>Tells the devices and pages that a setting was changed.</summary>
    public void Changed()
    {
        Revision++;
        _unsaved = true;
    }

    /// <summary>Writes the settings now; false (with <see cref="Problem"/>) when they could not be saved.</summary>
    public bool Save()
    {
        if (_save == null)
        {
            Problem = "there is no settings file to save to this run";
            return false;
        }
        Problem = _save(Settings);
        if (Problem != null) return false;
        SaveCount++;
        _unsaved = false;
        return true;
    }

    /// <summary>Saves only when something changed since the last save.</summary>
    public bool SaveIfChanged() => !_unsaved || Save();
}
