namespace Velkor.Engine.Scenes;

/// <summary>
/// Marks a static method run once before the first scene is built. It may take no parameter
/// or the <see cref="World"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BeforeFirstSceneAttribute : Attribute;

/// <summary>
/// Marks a static method run once after the first scene has been created, enabled and
/// announced, before its first-frame callbacks.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AfterFirstSceneAttribute : Attribute;
