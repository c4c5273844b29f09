/*
 * Builds fresh models on each enumeration for the bridge to register by name; an object's state is
 * its plain .NET text, which the methods read back.
 */
namespace Platform.Android.StandIns;

/// <summary>The few java.lang classes that cross the bridge: strings and exceptions.</summary>
internal static class JavaLangStandIn
{
    public const string exceptionClassName = "java.lang.Exception";

    public static IEnumerable<JavaClassModel> Models()
    {
        // A null argument throws, so a constructed string has text that length can cast.
        yield return new JavaClassModel(JavaValues.stringClassName)
            .Constructor(args => args.Length == 0 ? string.Empty : JavaValues.TextOf(args[0]) ?? throw new JavaException("java.lang.NullPointerException: new String(null)"))
            .Method("toString", 0, (self, _) => self.state)
            .Method("length", 0, (self, _) => ((string)self.state!).Length);

        // Unlike a string, an exception may have no message: getMessage then gives null.
        yield return new JavaClassModel(exceptionClassName)
            .Constructor(args => args.Length == 0 ? null : JavaValues.TextOf(args[0]))
            .Method("getMessage", 0, (self, _) => self.state);
    }
}
