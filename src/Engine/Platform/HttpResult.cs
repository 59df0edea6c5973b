namespace CapsuleCats.Engine;

/// <summary>The result of an HTTP GET: success with the body, or the error text.</summary>
public sealed record HttpResult(bool Success, int StatusCode, string Body, string Error);
