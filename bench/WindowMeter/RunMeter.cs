using System.Diagnostics;
using System.Globalization;

namespace Match3.WindowMeter;

/// <summary>
/// Measures a run of a window loop, the game's or a yardstick's, the same way: time from process
/// start to the first drawn frame, and over a measuring span the CPU share, the frames of the loop
/// and those of them drawn, the mean frame time, the managed bytes the loop thread allocated per
/// frame (split into the engine's frames, that is the game's own code, and the rest of the window
/// loop; and those of every thread of the process), the same bytes over the whole span (a few
/// hundred bytes in a minute read as 0.0 a frame or 0.1, by where they round), and the peak memory (and, at the end, the bytes the managed heap holds).
/// </summary>
public sealed class RunMeter(string label)
{
    private double? _firstFrameMs;
    private long _startTicks;
    private TimeSpan _startCpu;
    private long _startAllocated;
    private long _startAllocatedAllThreads;
    private long _startEngineAllocated;
    private int _frames;
    private int _drawnFrames;
    private bool _measuring;

    public bool isMeasuring => _measuring;

    /// <summary>Call after every frame of the loop; <paramref name="drawn"/> false for one that was only polled.</summary>
    public void FramePresented(bool drawn = true)
    {
        if (drawn)
            _firstFrameMs ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (!_measuring)
            return;
        _frames++;
        if (drawn)
            _drawnFrames++;
    }

    /// <param name="engineAllocated">Bytes the engine's frames allocated so far, to tell them from the window's; 0 without an engine.</param>
    public void StartSpan(long engineAllocated = 0)
    {
        _startEngineAllocated = engineAllocated;
        using Process self = Process.GetCurrentProcess();
        _startCpu = self.TotalProcessorTime;
        _startTicks = Stopwatch.GetTimestamp();
        _startAllocated = GC.GetAllocatedBytesForCurrentThread();
        _startAllocatedAllThreads = GC.GetTotalAllocatedBytes(precise: true);
        _frames = 0;
        _drawnFrames = 0;
        _measuring = true;
    }

    public double spanSeconds => _measuring ? Stopwatch.GetElapsedTime(_startTicks).TotalSeconds : 0.0;

    /// <summary>Ends the span and returns one line of figures, "key=value" separated by spaces.</summary>
    public string EndSpan(long engineAllocated = 0)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _startAllocated;
        // Every thread's too: work handed to a worker (the advertising layer's, a sound's) is the frame's all the same.
        long allThreads = GC.GetTotalAllocatedBytes(precise: true) - _startAllocatedAllThreads;
        long inEngine = engineAllocated - _startEngineAllocated;
        double seconds = Stopwatch.GetElapsedTime(_startTicks).TotalSeconds;
        using Process self = Process.GetCurrentProcess();
        self.Refresh();
        double cpu = (self.TotalProcessorTime - _startCpu).TotalSeconds;
        _measuring = false;
        int frames = Math.Max(1, _frames);
        return string.Create(CultureInfo.InvariantCulture,
            $"measure run={label} first_frame_ms={_firstFrameMs ?? 0:F0} frames={_frames} fps={_frames / seconds:F1} drawn_fps={_drawnFrames / seconds:F1} " +
            $"frame_ms={seconds * 1000.0 / frames:F3} cpu_percent={cpu / seconds * 100.0:F1} " +
            $"alloc_bytes_per_frame={(double)allocated / frames:F1} alloc_engine_bytes_per_frame={(double)inEngine / frames:F1} " +
            $"alloc_window_bytes_per_frame={(double)(allocated - inEngine) / frames:F1} alloc_all_threads_bytes_per_frame={(double)allThreads / frames:F1} " +
            $"alloc_bytes={allocated} alloc_all_threads_bytes={allThreads} peak_mb={self.PeakWorkingSet64 / (1024.0 * 1024.0):F1} " +
            $"managed_mb={GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0):F1}");
    }
}
