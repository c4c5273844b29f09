namespace Platform.Android;

/// <summary>A task handed to the Android side to run there, as a java.lang.Runnable.</summary>
public delegate void JavaRunnable();
