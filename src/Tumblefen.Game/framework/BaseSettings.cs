namespace Tumblefen.Game.Framework;

/// <summary>
/// Base of every settings asset: data that designers tune outside the code, kept with the game's resources (in the folder
/// <see cref="SettingsProvider.ResourcesFolder"/>) and handed out by type by the <see cref="SettingsProvider"/>.
/// </summary>
public abstract class BaseSettings
{
}
