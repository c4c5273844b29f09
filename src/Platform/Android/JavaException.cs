namespace Platform.Android;

/// <summary>An exception raised on the Android side and carried over the bridge, such as a class that is not there.</summary>
public sealed class JavaException : Exception
{
    public JavaException()
    {
    }

    public JavaException(string message) : base(message)
    {
    }

    public JavaException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
