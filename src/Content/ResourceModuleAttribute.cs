using System.Reflection;

namespace Islefall.Content;

/// <summary>Marks a static class with <c>static void Register(ResourceStore)</c> that adds templates, texts or sounds.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class ResourceModuleAttribute : Attribute;
