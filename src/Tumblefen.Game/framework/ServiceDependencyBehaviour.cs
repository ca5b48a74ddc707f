namespace Tumblefen.Game.Framework;

/// <summary>A dependent that is also a service: it registers itself in its creation step.</summary>
public abstract class ServiceDependencyBehaviour : DependencyBehaviour, IDependencyService
{
    /// <summary>Registers this service; a replaced instance's dependents are handed this one before the step returns.</summary>
    protected override void OnCreate() => DependencyManager.SetDependency(this);
}
