namespace Septet.Engine.Core;

/// <summary>Makes live copies of templates and live objects (the asset module provides it).</summary>
public interface IObjectInstantiator
{
    SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays);
}
