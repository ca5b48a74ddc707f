using Tumblefen.Game.Content.Character;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Content.Interface;
using Tumblefen.Game.Content.Sounds;

namespace Tumblefen.Game.Content;

/// <summary>
/// Builds what the game's first frames ask the content for on worker threads, while the main thread has other things to do
/// (opening the window most of all): the synthesised sounds on one; on another the skins with their pictures and jump
/// sounds, then the interface's icons and the shared meshes of the character, the course's props and the scenery. Two
/// threads, in the order the game asks for these (the boot loader wants the sounds and the skins, the first frame the
/// rest): more would only take turns with the main thread on a busy machine. Every cache builds each thing once, whoever
/// asks first, and hands everyone the same instance; a caller that asks while a worker is still at it waits for it. So
/// this changes when things are built, never what.
/// </summary>
public static class ContentAhead
{
    /// <summary>Starts the work and returns at once.</summary>
    public static void Start()
    {
        GameSounds.BuildAhead();
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            _ = SkinCatalogue.Skins;
            InterfaceSprites.PaintAll();
            CharacterMeshes.BuildAll();
            ContentMeshes.BuildAll();
            PropMeshes.BuildAll();
        });
    }
}
