using Tumblefen.Engine.Core;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Shop;

/// <summary>
/// Dresses the character in the selected skin whenever the game manager announces a skin change (a fresh visual and fresh
/// particles every time, the skin's sounds, and the window's icon), and asks for the skin's environment whenever a scene loading completes.
/// It leaves both events when destroyed.
/// </summary>
public sealed class PlayerSkinManager : DependencyBehaviour
{
    [Dependency]
    public SkinController? dSkinController;

    public PlayerController? playerController;

    /// <summary>Parent of the skin's visual.</summary>
    public Transform? visuals;

    /// <summary>Parent of the skin's particles.</summary>
    public Transform? particles;

    /// <summary>The skin applied last.</summary>
    public Skin? currentSkin;

    private GameManager? _subscribedManager;
    private SceneHandler? _subscribedHandler;

    protected override void PostStart()
    {
        _subscribedManager = dGameManager;
        if (_subscribedManager is not null) _subscribedManager.OnCharacterSkinChanged += UpdateSkin;
        _subscribedHandler = SceneHandler.GetInstance;
        if (_subscribedHandler is not null) _subscribedHandler.OnLoadingFinished += UpdateSkinEnvironment;
    }

    protected override void OnDestroy()
    {
        if (_subscribedManager is not null) _subscribedManager.OnCharacterSkinChanged -= UpdateSkin;
        if (_subscribedHandler.IsAlive()) _subscribedHandler.OnLoadingFinished -= UpdateSkinEnvironment;
        _subscribedManager = null;
        _subscribedHandler = null;
    }

    private void UpdateSkin()
    {
        if (dSkinController is null) return;
        currentSkin = dSkinController.GetCurrentSkin;
        // Destroyed at the end of the frame: old and new look overlap until then, as they would in any engine.
        DestroyChildren(visuals);
        DestroyChildren(particles);
        // The window's icon is the character as it looks now.
        if (currentSkin.skinIcon is { } icon) Host.Platform.SetIcon(icon.Texture);
        var visual = visuals is null ? null : currentSkin.visualTemplate?.Instantiate(visuals);
        var burst = particles is null ? null : currentSkin.particleTemplate?.Instantiate(particles);
        if (playerController is null) return;
        playerController.skinnedMeshRenderer = visual?.GetComponent<SkinnedMeshRenderer>();
        playerController.fartParticle = burst?.GetComponent<ParticleSystem>();
        playerController.fartSound = currentSkin.fartSound;
        playerController.secondarySound = currentSkin.secondarySound;
    }

    // The environment follows the skin at the next completed loading (the next level or a retry), never mid-game.
    private void UpdateSkinEnvironment()
    {
        if (currentSkin is null) return;
        SceneHandler.GetInstance?.SelectAndReloadEnvironment(currentSkin.sceneName);
    }

    private static void DestroyChildren(Transform? parent)
    {
        if (parent is null) return;
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).SceneObject.Destroy();
    }
}
