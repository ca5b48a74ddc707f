namespace Tumblefen.Engine.Android;

/// <summary>
/// Calls into Java on Android, by class, method and field name, in the shapes the game uses. Handles returned by the
/// bridge stay valid until released; a class handle is released with <see cref="Release"/> like any other.
/// Every call may throw a <see cref="JavaException"/> for a Java throwable (a missing class, field or method, a bad
/// argument). Main thread only.
/// </summary>
public interface IJavaBridge
{
    /// <summary>The engine's Android player class; its static field "currentActivity" is the running activity.</summary>
    const string PlayerClassName = "com.tumblefen.engine.TumblefenPlayer";

    /// <summary>A new handle to the class of that fully qualified name (nested classes after '$').</summary>
    JavaHandle FindClass(string className);

    /// <summary>Releases a handle; the null handle is ignored.</summary>
    void Release(JavaHandle handle);

    /// <summary>A new handle to the object in a static field of a class.</summary>
    JavaHandle GetStaticObjectField(JavaHandle javaClass, string fieldName);

    /// <summary>The value of a static int field of a class.</summary>
    int GetStaticIntField(JavaHandle javaClass, string fieldName);

    /// <summary>Calls an object method that takes a string and returns an object: a new handle, null when it returns null.</summary>
    JavaHandle CallObjectMethod(JavaHandle target, string methodName, string argument);

    /// <summary>Calls a static method taking (long, int) and returning an object: a new handle.</summary>
    JavaHandle CallStaticObjectMethod(JavaHandle javaClass, string methodName, long first, int second);

    /// <summary>Calls an object method without arguments that returns a boolean.</summary>
    bool CallBooleanMethod(JavaHandle target, string methodName);

    /// <summary>Calls an object method that takes an object and returns nothing.</summary>
    void CallVoidMethod(JavaHandle target, string methodName, JavaHandle argument);

    /// <summary>Calls an object method that takes a long and returns nothing.</summary>
    void CallVoidMethod(JavaHandle target, string methodName, long argument);
}
