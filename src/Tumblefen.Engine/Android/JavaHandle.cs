namespace Tumblefen.Engine.Android;

/// <summary>A reference to a Java class or object held through an <see cref="IJavaBridge"/>; the default is Java's null.</summary>
public readonly record struct JavaHandle(int Id)
{
    public bool IsNull => Id == 0;
}
