namespace Islefall.AccountService.Security;

/// <summary>What is stored of a password: PBKDF2-SHA256 output with its salt and iteration count.</summary>
internal sealed record PasswordHashRecord(byte[] Salt, byte[] Hash, int Iterations);
