/*
 * Uses Mono.Cecil to read an assembly's metadata and method bodies and work out which of its
 * top-level types use which others. Read visits each type, has Collect gather raw references from
 * its declaration, members and instructions, breaks each one down with Flatten, and credits both
 * ends to their outermost types. The gathered list may hold nulls and repeats: Flatten drops the
 * nulls and the set of pairs drops the repeats.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Zefrin.Game.Tests.Architecture;

/// <summary>
/// Reads a built assembly and lists, for each of its top-level types, the types of the same assembly it
/// refers to: base types, interfaces, attributes, fields, signatures, locals and every operand of every
/// method body (lambdas and iterators are folded into the type that wrote them).
/// </summary>
internal static class TypeReferences
{
    /// <summary>Returns (user, used) pairs of full type names, each pair once.</summary>
    public static IReadOnlyCollection<(string User, string Used)> Read(string assemblyPath)
    {
        // The module is closed on return; the pairs hold only strings, so they outlive it.
        using var module = ModuleDefinition.ReadModule(assemblyPath);
        var pairs = new HashSet<(string, string)>();
        // GetTypes also returns nested types, which is how the closure and iterator classes are
        // reached and credited to the type that encloses them.
        foreach (var type in module.GetTypes())
        {
            var user = Outermost(type);
            if (user.Name == "<Module>" || user.Name.StartsWith("<", StringComparison.Ordinal)) continue;
            var found = new List<TypeReference?>();
            Collect(type, found);
            foreach (var reference in found)
            {
                foreach (var used in Flatten(reference))
                {
                    var usedTop = OutermostReference(used);
                    // A type defined in this assembly has the module itself as its scope; one from
                    // another assembly has an assembly reference, so framework types drop out
                    // here.
                    if (usedTop.Name.StartsWith("<", StringComparison.Ordinal) || usedTop.Scope is not ModuleDefinition) continue;
                    // Uses within one top-level type, such as a nested class naming its encloser,
                    // are not pairs.
                    if (usedTop.FullName != user.FullName) pairs.Add((user.FullName, usedTop.FullName));
                }
            }
        }
        return pairs;
    }

    private static TypeDefinition Outermost(TypeDefinition type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    /// <summary>
    /// The same climb as Outermost, but for references, which may point into other assemblies and
    /// so need not be definitions.
    /// </summary>
    private static TypeReference OutermostReference(TypeReference type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    private static void Collect(TypeDefinition type, List<TypeReference?> found)
    {
        // Null for an interface, which has no base type.
        found.Add(type.BaseType);
        found.AddRange(type.Interfaces.Select(i => i.InterfaceType));
        Attributes(type, found);
        foreach (var parameter in type.GenericParameters) found.AddRange(parameter.Constraints.Select(c => c.ConstraintType));
        foreach (var field in type.Fields)
        {
            found.Add(field.FieldType);
            Attributes(field, found);
        }
        foreach (var property in type.Properties)
        {
            found.Add(property.PropertyType);
            Attributes(property, found);
        }
        foreach (var e in type.Events) found.Add(e.EventType);
        foreach (var method in type.Methods)
        {
            Signature(method, found);
            Attributes(method, found);
            // Abstract and interface methods have no body to read; their signature and attributes
            // are already collected by now.
            if (!method.HasBody) continue;
            found.AddRange(method.Body.Variables.Select(v => v.VariableType));
            foreach (var instruction in method.Body.Instructions) Operand(instruction, found);
        }
    }

    /// <summary>
    /// Serves both a type's own methods and the targets of calls. For an own method the declaring
    /// type is the user itself, which Read filters out; for a call it is the type being used.
    /// </summary>
    private static void Signature(MethodReference method, List<TypeReference?> found)
    {
        found.Add(method.DeclaringType);
        found.Add(method.ReturnType);
        found.AddRange(method.Parameters.Select(p => p.ParameterType));
        // A call to Make<Foo>() that returns T shows only T in its signature; Foo appears just
        // among these arguments.
        if (method is GenericInstanceMethod generic) found.AddRange(generic.GenericArguments);
    }

    private static void Operand(Instruction instruction, List<TypeReference?> found)
    {
        // Operands of other kinds, such as numbers, strings and branch targets, add nothing, so a
        // constant copied in as a literal leaves no trace of its owner.
        switch (instruction.Operand)
        {
            case TypeReference type:
                found.Add(type);
                break;
            case MethodReference method:
                Signature(method, found);
                break;
            case FieldReference field:
                // The owner counts as well as the field's type: reading an int field of Foo is a
                // use of Foo.
                found.Add(field.DeclaringType);
                found.Add(field.FieldType);
                break;
        }
    }

    private static void Attributes(ICustomAttributeProvider provider, List<TypeReference?> found)
    {
        foreach (var attribute in provider.CustomAttributes)
        {
            found.Add(attribute.AttributeType);
            // A typeof argument arrives as a type reference; strings and numbers become null
            // through the cast.
            found.AddRange(attribute.ConstructorArguments.Select(a => a.Value as TypeReference));
        }
    }

    /// <summary>A type and everything it is built from: element types and generic arguments.</summary>
    private static IEnumerable<TypeReference> Flatten(TypeReference? type)
    {
        // A generic parameter such as T names no type of its own; its constraints are collected
        // where it is declared.
        if (type == null || type is GenericParameter) yield break;
        switch (type)
        {
            // Dictionary<string, Foo[]> yields Dictionary, String and Foo, the array being
            // unwrapped by the inner call.
            case GenericInstanceType generic:
                foreach (var inner in Flatten(generic.ElementType)) yield return inner;
                foreach (var argument in generic.GenericArguments)
                    foreach (var inner in Flatten(argument)) yield return inner;
                yield break;
            default:
                // Peels one layer per call until nothing is wrapped: a by-reference Foo[] becomes
                // Foo[], then Foo, which is returned.
                var element = WrappedElement(type);
                if (element == null) yield return type;
                else foreach (var inner in Flatten(element)) yield return inner;
                yield break;
        }
    }

    /// <summary>The type an array, reference, pointer, pinned, modifier or sentinel type wraps; null for any other.</summary>
    private static TypeReference? WrappedElement(TypeReference type) => type switch
    {
        ArrayType array => array.ElementType,
        ByReferenceType reference => reference.ElementType,
        PointerType pointer => pointer.ElementType,
        PinnedType pinned => pinned.ElementType,
        RequiredModifierType required => required.ElementType,
        OptionalModifierType optional => optional.ElementType,
        SentinelType sentinel => sentinel.ElementType,
        FunctionPointerType function => function.ElementType,
        _ => null,
    };
}
