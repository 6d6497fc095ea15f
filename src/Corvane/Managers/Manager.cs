namespace Corvane.Managers;

/// <summary>Base of an application-wide manager: one instance per type, made before the first scene, never destroyed.</summary>
public abstract class Manager : Component
{
}
