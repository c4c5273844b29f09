using Match3.ReportServer.Settings;
using Microsoft.AspNetCore.Http;

namespace Match3.ReportServer.Endpoints;

/// <summary>Lets a request through to the game's routes only with the access token in "X-Access-Token"; others get 401.</summary>
public sealed class AccessTokenFilter(string accessToken, TimeProvider clock) : IEndpointFilter
{
    public const string Header = "X-Access-Token";

    private readonly SecretCheck _token = new(accessToken);

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        if (!_token.Matches(context.HttpContext.Request.Headers[Header]))
            return Answers.Refuse(context.HttpContext, 401, "Missing or wrong access token.", clock);
        return await next(context);
    }
}
