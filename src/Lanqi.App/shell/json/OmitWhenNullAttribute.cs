namespace Lanqi.App.Shell;

/// <summary>
/// A request key added after the service's own contract: <see cref="RequestJson"/> leaves it out
/// while it is null, so a request without it is the same bytes as before the key existed.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class OmitWhenNullAttribute : Attribute;
