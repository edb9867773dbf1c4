namespace Kiln.Services;

/// <summary>The attribution server's answer to one request.</summary>
public readonly record struct AttributionRequestResponse(int StatusCode, string Description);
