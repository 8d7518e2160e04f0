using Quillby.Game.Options;
using Quillby.Platform.Storage;

namespace Quillby.Game.Tests;

/// <summary>Gives the game an in-memory settings store for one test, and puts the one before it back.</summary>
internal sealed class SettingsScope : IDisposable
{
    private readonly SettingsStore _before = GameSettings.Store;

    public SettingsScope(Settings? settings = null)
    {
        Store = SettingsStore.InMemory(settings);
        GameSettings.Store = Store;
    }

    public SettingsStore Store { get; }

    public void Dispose() => GameSettings.Store = _before;
}
