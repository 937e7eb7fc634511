namespace Weightless.Engine;

/// <summary>Runtime state that a template copy does not take over: the copy starts with the field's initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>A plain data class held in component fields: template copies get their own deep copy of it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DeepCopyAttribute : Attribute { }
