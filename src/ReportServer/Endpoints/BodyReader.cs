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
            return TooLarge(request, limit);
        PipeReader reader = request.BodyReader;
        CancellationTokenSource? timer = null;
        CancellationTokenRegistration timeUp = default;
        try
        {
            while (true)
            {
                // A small body is usually there with the headers: no timer is needed for it.
                if (!reader.TryRead(out ReadResult read))
                {
                    if (timer is null)
                    {
                        timer = new CancellationTokenSource(time);
                        // Cancelling the pending read, not the read's token, leaves the body in a state Kestrel can still finish.
                        timeUp = timer.Token.Register(reader.CancelPendingRead);
                    }
                    read = await reader.ReadAsync(aborted);
                }
                ReadOnlySequence<byte> buffer = read.Buffer;
                if (read.IsCanceled)
                {
                    reader.AdvanceTo(buffer.Start, buffer.End);
                    return TooSlow(request, time);
                }
                if (buffer.Length > limit)
                {
                    reader.AdvanceTo(buffer.End);
                    return TooLarge(request, limit);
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
        catch (BadHttpRequestException ex)
        {
            // Kestrel's own limits: too slow a body, a broken chunk, a body cut short.
            return new BodyRead(null, ex.StatusCode, ex.Message);
        }
        finally
        {
            await timeUp.DisposeAsync();
            timer?.Dispose();
        }
    }

    private static BodyRead TooSlow(HttpRequest request, TimeSpan time)
    {
        // The rest of the body is not waited for: the connection ends with the answer.
        request.HttpContext.Response.Headers.Connection = "close";
        return new BodyRead(null, StatusCodes.Status408RequestTimeout, $"The body did not arrive within {time.TotalSeconds:0.#} s.");
    }

    private static BodyRead TooLarge(HttpRequest request, int limit)
    {
        request.HttpContext.Response.Headers.Connection = "close";
        return new BodyRead(null, StatusCodes.Status413PayloadTooLarge, $"The body is larger than {limit} bytes.");
    }
}
