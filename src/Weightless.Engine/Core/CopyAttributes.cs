using System.Diagnostics.CodeAnalysis;

namespace Weightless.Engine;

/// <summary>Runtime state that a template copy does not take over: the copy starts with the field's initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// A plain data class held in component fields: template copies get their own deep copy of it
/// (made without running a constructor; <see cref="NotCopiedAttribute"/> fields start at zero).
/// A base class of such a class other than <see cref="object"/> must be one too.
/// </summary>
// An interface rather than an attribute, so the copier's field walk is kept for every such class
// through trimming and ahead-of-time compilation.
[DynamicallyAccessedMembers(TemplateCopier.DeepCopyMembers)]
[SuppressMessage("Design", "CA1040:Avoid empty interfaces", Justification = "A marker the trimming analysis follows; an attribute cannot carry that.")]
public interface IDeepCopy;
