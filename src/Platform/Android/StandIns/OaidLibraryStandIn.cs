namespace Platform.Android.StandIns;

/// <summary>
/// The open-source OAID library for Android: <c>DeviceIdentifier</c> with its synchronous getters
/// and <c>DeviceID</c> with the support test and the asynchronous OAID query, which answers an
/// <c>IGetter</c> proxy on the library's own thread. The values come from <see cref="OaidLibraryValues"/>.
/// </summary>
public static class OaidLibraryStandIn
{
    public const string deviceIdentifierClassName = "com.match3.identifiers.DeviceIdentifier";

    public const string deviceIdClassName = "com.match3.identifiers.DeviceID";

    public const string getterInterfaceName = "com.match3.identifiers.IGetter";

    private static readonly object _gate = new();
    private static readonly List<Task> _pendingAnswers = [];

    /// <summary>Waits until every asynchronous answer started so far was delivered; false when that took longer than <paramref name="timeout"/>.</summary>
    public static bool WaitForAnswers(TimeSpan timeout)
    {
        Task[] pending;
        lock (_gate)
            pending = [.. _pendingAnswers];
        return Task.WaitAll(pending, timeout);
    }

    internal static IEnumerable<JavaClassModel> Models()
    {
        yield return new JavaClassModel(deviceIdentifierClassName)
            .StaticMethod("getIMEI", 1, args => WithContext(args, () => OaidLibraryValues.imei))
            .StaticMethod("getAndroidID", 1, args => WithContext(args, () => OaidLibraryValues.androidId))
            .StaticMethod("getPseudoID", 0, _ => OaidLibraryValues.pseudoId)
            .StaticMethod("getGUID", 1, args => WithContext(args, () => OaidLibraryValues.guid))
            .StaticMethod("getOAID", 1, args => WithContext(args, () => OaidLibraryValues.oaid));

        yield return new JavaClassModel(deviceIdClassName)
            .StaticMethod("supportedOAID", 1, args => WithContext(args, () => OaidLibraryValues.supportsOaid))
            .StaticMethod("getOAID", 2, args => WithContext(args, () =>
            {
                if (args[1] is not JavaProxy { javaInterface: getterInterfaceName } getter)
                    throw new JavaException("java.lang.ClassCastException: DeviceID.getOAID needs an " + getterInterfaceName);
                Answer(getter);
                return null;
            }));
    }

    private static object? WithContext(object?[] args, Func<object?> body) =>
        args[0] is JavaObject ? body() : throw new JavaException("java.lang.NullPointerException: the library needs a context");

    private static void Answer(JavaProxy getter)
    {
        // Read now, deliver on the library's own thread, as the real query does.
        bool supported = OaidLibraryValues.supportsOaid;
        string oaid = OaidLibraryValues.oaid;
        Task answer = Task.Factory.StartNew(() =>
        {
            try
            {
                if (supported && oaid.Length > 0)
                    getter.Invoke("onOAIDGetComplete", [oaid]);
                else
                    getter.Invoke("onOAIDGetError", [new JavaObject(JavaLangStandIn.exceptionClassName, "OAID is not supported on this device")]);
            }
            catch (Exception ex)
            {
                Log.Error("The OAID callback failed: " + ex);
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        lock (_gate)
        {
            _pendingAnswers.RemoveAll(task => task.IsCompleted);
            _pendingAnswers.Add(answer);
        }
    }
}
