/*
 * Drives the operator's login over HTTP and follows how wrong passwords lead to a 429 with a
 * Retry-After header. LoginAsync sends one request with or without a password, and StatusAsync
 * reduces it to the status. The server runs on a clock that the tests move by hand, so waits of a
 * minute pass at once and Retry-After can be compared exactly. The order of the requests matters,
 * because each failure or success changes what the next one meets.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests.Protection;

/// <summary>Guessing the operator's password: each address gets a few tries, then waits, longer each time.</summary>
public class OperatorLoginTests
{
    private const string Password = "the-operators-own-password";

    /// <summary>
    /// A null password sends no Authorization header at all, which is not the same as a wrong one.
    /// The caller disposes the response.
    /// </summary>
    private static async Task<HttpResponseMessage> LoginAsync(HttpClient client, string? password)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "operator/api/overview");
        if (password is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("operator:" + password)));
        return await client.SendAsync(request);
    }

    private static async Task<HttpStatusCode> StatusAsync(HttpClient client, string? password)
    {
        using HttpResponseMessage response = await LoginAsync(client, password);
        return response.StatusCode;
    }

    [Fact]
    public async Task After_a_few_wrong_passwords_an_address_waits_longer_each_time_and_each_wait_is_logged_once()
    {
        var clock = new TestClock(new DateTimeOffset(2024, 6, 1, 0, 0, 0, TimeSpan.Zero));
        await using ReportServerHost server = ReportServerHost.Start(s =>
        {
            s.Clock = clock;
            s.OperatorPassword = Password;
            s.LoginFailuresBeforeLockout = 3;
            s.LoginLockoutSeconds = 60;
        });
        using HttpClient guesser = LoopbackClients.From(LoopbackClients.Address(1), server.url);
        using HttpClient colleague = LoopbackClients.From(LoopbackClients.Address(2), server.url);

        // The elements are awaited left to right. The third wrong password, "c", still gets 401;
        // the wait begins with the request after it.
        HttpStatusCode[] firstTries = [await StatusAsync(guesser, null), await StatusAsync(guesser, "a"), await StatusAsync(guesser, "b"), await StatusAsync(guesser, "c")];
        using HttpResponseMessage waiting = await LoginAsync(guesser, Password);
        // Refused like the right password before it, and without doubling the wait: 61 s on, the
        // login works.
        HttpStatusCode duringWait = await StatusAsync(guesser, "d");
        HttpStatusCode otherAddress = await StatusAsync(colleague, Password);
        clock.utcNow += TimeSpan.FromSeconds(61);
        HttpStatusCode afterWait = await StatusAsync(guesser, Password);
        HttpStatusCode[] secondRound = [await StatusAsync(guesser, "e"), await StatusAsync(guesser, "f"), await StatusAsync(guesser, "g")];
        using HttpResponseMessage secondWait = await LoginAsync(guesser, Password);

        // Asking without a password (how a browser begins) counts for nothing; three wrong ones make it wait.
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized], firstTries);
        Assert.Equal(HttpStatusCode.TooManyRequests, waiting.StatusCode);
        Assert.Equal("60", waiting.Headers.RetryAfter?.ToString());
        Assert.Equal(HttpStatusCode.TooManyRequests, duringWait);
        Assert.Equal(HttpStatusCode.OK, otherAddress);
        Assert.Equal(HttpStatusCode.OK, afterWait);
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized], secondRound);
        Assert.Equal(HttpStatusCode.TooManyRequests, secondWait.StatusCode);
        Assert.Equal("60", secondWait.Headers.RetryAfter?.ToString()); // a good login in between started the address afresh
        // Two waits, two lines: the requests refused during a wait add none.
        Assert.Equal(2, server.log.Containing("Operator logins from 127.0.0.1 wait 60 s after 3 wrong passwords.").Count);
    }

    [Fact]
    public async Task Lockouts_without_a_good_login_between_them_double_up_to_the_bound()
    {
        var clock = new TestClock(new DateTimeOffset(2024, 6, 1, 0, 0, 0, TimeSpan.Zero));
        await using ReportServerHost server = ReportServerHost.Start(s =>
        {
            s.Clock = clock;
            s.OperatorPassword = Password;
            s.LoginFailuresBeforeLockout = 2;
            s.LoginLockoutSeconds = 10;
            s.LoginLockoutMaxSeconds = 35;
        });
        using HttpClient guesser = server.Client();
        var waits = new List<string?>();

        // Each round spends the two allowed failures and then reads the wait from a login with the
        // right password. That login is refused, so it does not reset the doubling.
        for (int round = 0; round < 4; round++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, await StatusAsync(guesser, "wrong-" + round));
            Assert.Equal(HttpStatusCode.Unauthorized, await StatusAsync(guesser, "again-" + round));
            using HttpResponseMessage refused = await LoginAsync(guesser, Password);
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            waits.Add(refused.Headers.RetryAfter?.ToString());
            // 40 s is past the longest wait of 35 s, so each round starts unlocked while the
            // doubling carries on.
            clock.utcNow += TimeSpan.FromSeconds(40);
        }

        // 10 doubles to 20; 40 would follow, but the bound cuts it to 35, where it stays.
        Assert.Equal(["10", "20", "35", "35"], waits);
        // The search text stops before the seconds, which differ from round to round.
        Assert.Equal(4, server.log.Containing("Operator logins from 127.0.0.1 wait").Count);
    }
}
