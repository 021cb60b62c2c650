using System.Text.Json;
using System.Text.Json.Serialization;

namespace Islefall.AccountService.Contracts;

/// <summary>Source-generated JSON metadata of every message, used by both the service and the client.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(RegisterRequest))]
[JsonSerializable(typeof(RegisterResponse))]
[JsonSerializable(typeof(LoginRequest))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(RecordsMessage))]
[JsonSerializable(typeof(DisplayNameMessage))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(HealthResponse))]
public sealed partial class ContractJson : JsonSerializerContext;
