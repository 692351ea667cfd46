namespace Brindlecote.Engine.Injection;

/// <summary>Where a binding's instances come from.</summary>
internal enum BindingSource
{
    /// <summary>Created on first request with constructor injection, then its members injected.</summary>
    New,

    /// <summary>An object given at binding time.</summary>
    Instance,

    /// <summary>A factory method given at binding time.</summary>
    Method,

    /// <summary>The component of the bound type on a given object.</summary>
    ComponentOn,

    /// <summary>The first component of the bound type among a given object's descendants.</summary>
    ComponentInDescendants,

    /// <summary>Every component of the bound type among a given object's descendants.</summary>
    ComponentsInDescendants,

    /// <summary>The component of the bound type on a new, injected copy of a template.</summary>
    ComponentInNewTemplate,

    /// <summary>The first component of the bound type in the container's scene.</summary>
    ComponentInScene,

    /// <summary>A new component of the bound type on a new object of its own.</summary>
    NewComponentOnNewObject,
}
