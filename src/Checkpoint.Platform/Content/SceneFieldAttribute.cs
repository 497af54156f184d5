namespace Checkpoint.Platform;

/// <summary>Lets scene data set a non-public field of a component or of a plain data class.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SceneFieldAttribute : Attribute;
