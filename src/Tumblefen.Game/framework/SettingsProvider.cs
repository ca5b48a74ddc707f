using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Scenes;

namespace Tumblefen.Game.Framework;

/// <summary>
/// Hands out the settings assets by type. The first live provider is the one in use (<see cref="Provider"/>); a later one
/// does not take over and says nothing. It collects the settings assets already loaded when it is created; when there were
/// none, it loads the resources folder <see cref="ResourcesFolder"/> at the first request, and again at every request for as
/// long as that yields nothing.
/// </summary>
public sealed class SettingsProvider : Behaviour
{
    /// <summary>The resources folder the settings assets are kept in.</summary>
    public const string ResourcesFolder = "Settings";

    private static readonly HostSlot<SettingsProvider> Slot = new("settings provider");

    private List<BaseSettings>? allSettings;

    /// <summary>The provider in use; when it is absent or destroyed, the first one on an active object of the loaded scenes (none without one).</summary>
    public static SettingsProvider? Provider
    {
        get
        {
            if (GameHost.Current is not { } host) return null;
            var provider = Slot.Get(host);
            if (provider is null)
            {
                provider = FindActive(host);
                if (provider is not null) Slot.Set(host, provider);
            }
            return provider;
        }
    }

    private List<BaseSettings> AllSettings
    {
        get
        {
            if (allSettings is { Count: > 0 }) return allSettings;
            allSettings = ResourceFolders.LoadAll<BaseSettings>(Host, ResourcesFolder);
            return allSettings;
        }
    }

    /// <summary>The first collected settings asset that is a <typeparamref name="T"/>; fails when none is.</summary>
    public T GetSettings<T>() where T : BaseSettings
    {
        foreach (var settings in AllSettings)
        {
            if (settings is T found) return found;
        }
        throw new InvalidOperationException($"No {typeof(T).Name} asset is loaded or kept in the resources folder '{ResourcesFolder}'.");
    }

    protected override void OnCreate()
    {
        if (Slot.Get(Host) is null) Slot.Set(Host, this);
        allSettings = ResourceFolders.FindLoaded<BaseSettings>(Host);
    }

    private static SettingsProvider? FindActive(GameHost host)
    {
        var scenes = host.Scenes;
        for (int i = 0; i < scenes.SceneCount; i++)
        {
            if (FindIn(scenes.GetSceneAt(i)) is { } found) return found;
        }
        return FindIn(scenes.PersistentScene);
    }

    private static SettingsProvider? FindIn(Scene scene)
    {
        for (int i = 0; i < scene.RootCount; i++)
        {
            if (scene.GetRoot(i).GetComponentInChildren<SettingsProvider>() is { } found && !found.IsDestroyRequested) return found;
        }
        return null;
    }
}
