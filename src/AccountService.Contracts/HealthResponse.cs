using System.Text.Json.Serialization;

namespace Islefall.AccountService.Contracts;

/// <summary>Answer of <see cref="Routes.Health"/>.</summary>
public sealed record HealthResponse([property: JsonPropertyName("status")] string Status);
