using System.Diagnostics;
using System.Globalization;

namespace Match3.Desktop.Measure;

/// <summary>
/// Measures a run of the window loop for the comparison with a bare raylib window: time from
/// process start to the first drawn frame, and over a measuring span the CPU share, the mean
/// frame time, the managed bytes the loop thread allocated per frame, and the peak memory.
/// </summary>
internal sealed class RunMeter(string label)
{
    private double? _firstFrameMs;
    private long _startTicks;
    private TimeSpan _startCpu;
    private long _startAllocated;
    private int _frames;
    private bool _measuring;

    public bool isMeasuring => _measuring;

    /// <summary>Call after every presented frame.</summary>
    public void FramePresented()
    {
        _firstFrameMs ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (_measuring)
            _frames++;
    }

    public void StartSpan()
    {
        using Process self = Process.GetCurrentProcess();
        _startCpu = self.TotalProcessorTime;
        _startTicks = Stopwatch.GetTimestamp();
        _startAllocated = GC.GetAllocatedBytesForCurrentThread();
        _frames = 0;
        _measuring = true;
    }

    public double spanSeconds => _measuring ? Stopwatch.GetElapsedTime(_startTicks).TotalSeconds : 0.0;

    /// <summary>Ends the span and returns one line of figures, "key=value" separated by spaces.</summary>
    public string EndSpan()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _startAllocated;
        double seconds = Stopwatch.GetElapsedTime(_startTicks).TotalSeconds;
        using Process self = Process.GetCurrentProcess();
        self.Refresh();
        double cpu = (self.TotalProcessorTime - _startCpu).TotalSeconds;
        _measuring = false;
        int frames = Math.Max(1, _frames);
        return string.Create(CultureInfo.InvariantCulture,
            $"measure run={label} first_frame_ms={_firstFrameMs ?? 0:F0} frames={_frames} fps={_frames / seconds:F1} " +
            $"frame_ms={seconds * 1000.0 / frames:F3} cpu_percent={cpu / seconds * 100.0:F1} " +
            $"alloc_bytes_per_frame={(double)allocated / frames:F1} peak_mb={self.PeakWorkingSet64 / (1024.0 * 1024.0):F1}");
    }
}
