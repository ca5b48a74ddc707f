namespace Tumblefen.Engine.Scheduling;

/// <summary>Names one started routine; stale handles (of finished or stopped routines) are ignored.</summary>
public readonly record struct RoutineHandle(int Id)
{
    public bool IsValid => Id != 0;
}
