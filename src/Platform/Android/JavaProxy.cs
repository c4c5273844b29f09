using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Platform.Android;

/// <summary>
/// Implements an Android interface in .NET: the Android side calls <see cref="Invoke"/> with the
/// interface method's name, and the proxy runs its public method of that name and arity.
/// </summary>
// The proxy finds its methods by name; a build that trims code keeps them.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class JavaProxy
{
    protected JavaProxy(string javaInterface) => this.javaInterface = javaInterface;

    /// <summary>The fully qualified name of the interface implemented.</summary>
    public string javaInterface { get; }

    public virtual object? Invoke(string methodName, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        MethodInfo? method = GetType()
            .GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == methodName && m.GetParameters().Length == args.Length);
        if (method is null)
            throw new JavaException($"java.lang.AbstractMethodError: {GetType().Name} does not implement {javaInterface}.{methodName}");
        try
        {
            return method.Invoke(this, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }
}
