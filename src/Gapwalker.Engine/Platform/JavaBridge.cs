namespace Gapwalker.Engine;

/// <summary>A handle to an object on the Java side of the bridge.</summary>
public interface IJavaObject
{
    /// <summary>The Java class name, for the log.</summary>
    string ClassName { get; }
}

/// <summary>A value passed to Java with the Java type it must have.</summary>
public readonly record struct JavaValue(string JavaType, object? Value)
{
    public static JavaValue Of(string s) => new("java.lang.String", s);
    public static JavaValue Of(bool b) => new("boolean", b);
    public static JavaValue Of(int i) => new("int", i);
    public static JavaValue Of(long l) => new("long", l);
    public override string ToString() => $"{JavaType} {Value}";
}

/// <summary>
/// The Android Java bridge: read a static field of a class, call a method of an object by
/// name with primitive and text arguments, attach the calling thread to the virtual machine.
/// There is no implementation on the desktop; tests and the stand-in SDK supply their own.
/// </summary>
public interface IJavaBridge
{
    void AttachCurrentThread();
    IJavaObject? GetStaticObjectField(string className, string fieldName);
    void Call(IJavaObject target, string method, params JavaValue[] args);
    bool CallBool(IJavaObject target, string method, params JavaValue[] args);
    int CallInt(IJavaObject target, string method, params JavaValue[] args);
    string? CallString(IJavaObject target, string method, params JavaValue[] args);
}
