using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Match3.ReportLoad;

/// <summary>The report server as a process of its own on a free loopback port.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly LoadOptions _options;
    private Process? _process;

    public ServerProcess(LoadOptions options)
    {
        _options = options;
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        url = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}";
    }

    public string url { get; }

    public async Task StartAsync()
    {
        // taskset runs the server in its own place, so the process started is the server itself.
        bool pinned = _options.serverCpus.Length > 0;
        var start = new ProcessStartInfo(pinned ? "taskset" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (pinned)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(_options.serverCpus);
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(_options.serverDll);
        start.ArgumentList.Add("--Listen=" + url);
        start.ArgumentList.Add("--DataFolder=" + _options.dataFolder);
        if (_options.postgres is not null)
            start.ArgumentList.Add("--Postgres=" + _options.postgres);
        // The load comes from one address but stands for many devices: that address may send as
        // much as they would together. The limiter still runs, so its cost is measured.
        start.ArgumentList.Add("--ClientRequestsPerSecond=100000000");
        start.ArgumentList.Add("--ClientRequestBurst=100000000");
        start.ArgumentList.Add("--MaxConnectionsPerClient=" + Math.Max(256, 2 * _options.concurrency));
        _process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                if ((await client.GetAsync(url + "/ip")).IsSuccessStatusCode)
                    return;
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
            }
            if (_process.HasExited)
                throw new InvalidOperationException($"The server exited with {_process.ExitCode}.");
            await Task.Delay(100);
        }
        throw new TimeoutException("The server did not answer within 30 s.");
    }

    /// <summary>SIGKILL: the server gets no chance to finish anything.</summary>
    public void Kill()
    {
        _process?.Kill(entireProcessTree: false);
        _process?.WaitForExit();
    }

    public void Dispose()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process?.Dispose();
    }
}
