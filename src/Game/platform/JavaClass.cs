using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>
/// The engine's bridge to the phone's Java side: a handle on a class by its name, on which static methods
/// are invoked by name with an array of arguments. On the desktop the maker's helper class is served by
/// <see cref="PhoneHelper"/>; any other class or method is logged and ignored.
/// </summary>
public sealed class JavaClass
{
    private readonly Runtime _runtime;

    public JavaClass(string className)
        : this(GameRuntime.Current, className)
    {
    }

    public JavaClass(Runtime runtime, string className)
    {
        _runtime = runtime;
        ClassName = className;
    }

    public string ClassName { get; }

    public void CallStatic(string methodName, params object?[] args)
    {
        _runtime.Calls.Record("bridge", methodName, args);
        if (ClassName != PhoneHelper.ClassName)
        {
            _runtime.Log.Write($"Java class '{ClassName}' is not available");
            return;
        }
        PhoneHelper.Of(_runtime).Call(methodName, args);
    }
}
