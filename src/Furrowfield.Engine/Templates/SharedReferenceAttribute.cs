namespace Furrowfield.Engine;

/// <summary>
/// On a class: objects of it are shared definitions (crop data, sprites, clips) that copies of objects refer
/// to instead of copying. On a field: the field's reference is kept as it is when the object is copied.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field | AttributeTargets.Interface, Inherited = true)]
public sealed class SharedReferenceAttribute : Attribute;
