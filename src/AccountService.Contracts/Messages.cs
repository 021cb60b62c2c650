using System.Text.Json.Serialization;

namespace Islefall.AccountService.Contracts;

/// <summary>Body of <see cref="Routes.Register"/>.</summary>
public sealed record RegisterRequest(
    [property: JsonPropertyName("userName")] string? UserName,
    [property: JsonPropertyName("password")] string? Password,
    [property: JsonPropertyName("displayName")] string? DisplayName);

/// <summary>Answer of <see cref="Routes.Register"/>.</summary>
public sealed record RegisterResponse([property: JsonPropertyName("accountId")] string AccountId);

/// <summary>Body of <see cref="Routes.Login"/>.</summary>
public sealed record LoginRequest(
    [property: JsonPropertyName("userName")] string? UserName,
    [property: JsonPropertyName("password")] string? Password);

/// <summary>Answer of <see cref="Routes.Login"/>: the session token goes into <c>Authorization: Bearer</c>.</summary>
public sealed record LoginResponse(
    [property: JsonPropertyName("accountId")] string AccountId,
    [property: JsonPropertyName("sessionToken")] string SessionToken);

/// <summary>Body of a records <c>PUT</c> and answer of a records <c>GET</c>.</summary>
public sealed record RecordsMessage(
    [property: JsonPropertyName("records")] IReadOnlyDictionary<string, string?>? Records);

/// <summary>Body and answer of a display-name <c>PUT</c>.</summary>
public sealed record DisplayNameMessage([property: JsonPropertyName("displayName")] string? DisplayName);

/// <summary>Body of every error answer.</summary>
public sealed record ErrorResponse(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("error")] string Error,
    [property: JsonPropertyName("details")] IReadOnlyDictionary<string, string> Details);
