/*
 * Builds JSON answers with WireJson.Options, the same options JsonBody parses requests with, so
 * both directions share one format; the error helpers wrap their text in an ErrorResponse.
 */
using Pelmor.Protocol;

namespace Pelmor.Server.Http;

/// <summary>The error answers every endpoint shares, each with a short reason in the body.</summary>
public static class ApiResults
{
    public static IResult BadRequest(string why) => Results.Json(new ErrorResponse(why), WireJson.Options, statusCode: 400);
    public static IResult Unauthorized() => Results.Json(new ErrorResponse("sign-in required"), WireJson.Options, statusCode: 401);
    public static IResult Forbidden(string why) => Results.Json(new ErrorResponse(why), WireJson.Options, statusCode: 403);
    public static IResult NotFound(string why) => Results.Json(new ErrorResponse(why), WireJson.Options, statusCode: 404);
    /// <summary>
    /// JsonBody returns this when RequestBody throws TooLargeException; the 413 that
    /// BodyLimitMiddleware sets itself carries no body.
    /// </summary>
    public static IResult TooLarge() => Results.Json(new ErrorResponse("request body too large"), WireJson.Options, statusCode: 413);
    public static IResult Json<T>(T body, int status = 200) => Results.Json(body, WireJson.Options, statusCode: status);
}
