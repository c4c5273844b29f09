using System.Buffers;
using System.IO.Pipelines;
using Microsoft.AspNetCore.Http;

namespace Match3.ReportServer.Endpoints;

/// <summary>A request body, or the status and reason it is refused with.</summary>
public readonly record struct BodyRead(byte[]? body, int status, string problem);

/// <summary>Reads a request body up to a size and a time, whether or not it announced its length.</summary>
public static class BodyReader
{
    public static async Task<BodyRead> ReadAsync(HttpRequest request, int limit, TimeSpan time, CancellationToken aborted)
    {
        if (request.ContentLength > limit)
            return TooLarge(limit);
        PipeReader reader = request.BodyReader;
        CancellationTokenSource? timer = null;
        try
        {
            while (true)
            {
                // A small body is usually there with the headers: no timer is needed for it.
                if (!reader.TryRead(out ReadResult read))
                {
                    timer ??= StartTimer(time, aborted);
                    read = await reader.ReadAsync(timer.Token);
                }
                ReadOnlySequence<byte> buffer = read.Buffer;
                if (buffer.Length > limit)
                {
                    reader.AdvanceTo(buffer.End);
                    return TooLarge(limit);
                }
                if (read.IsCompleted)
                {
                    byte[] body = buffer.ToArray();
                    reader.AdvanceTo(buffer.End);
                    return new BodyRead(body, 200, string.Empty);
                }
                reader.AdvanceTo(buffer.Start, buffer.End);
            }
        }
        catch (OperationCanceledException) when (!aborted.IsCancellationRequested)
        {
            return new BodyRead(null, StatusCodes.Status408RequestTimeout, $"The body did not arrive within {time.TotalSeconds:0.#} s.");
        }
        catch (BadHttpRequestException ex)
        {
            // Kestrel's own limits: too slow a body, a broken chunk, a body cut short.
            return new BodyRead(null, ex.StatusCode, ex.Message);
        }
        finally
        {
            timer?.Dispose();
        }
    }

    private static CancellationTokenSource StartTimer(TimeSpan time, CancellationToken aborted)
    {
        var timer = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        timer.CancelAfter(time);
        return timer;
    }

    private static BodyRead TooLarge(int limit) =>
        new(null, StatusCodes.Status413PayloadTooLarge, $"The body is larger than {limit} bytes.");
}
