namespace Tumblefen.Engine.Android;

/// <summary>A Java throwable that came back through an <see cref="IJavaBridge"/> call, named by its Java class.</summary>
public sealed class JavaException : Exception
{
    public JavaException()
    {
    }

    public JavaException(string message)
        : base(message)
    {
    }

    public JavaException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public JavaException(string javaClass, string message)
        : base($"{javaClass}: {message}")
    {
        JavaClass = javaClass;
    }

    /// <summary>The Java class of the throwable, such as "java.lang.ClassNotFoundException".</summary>
    public string? JavaClass { get; }
}
