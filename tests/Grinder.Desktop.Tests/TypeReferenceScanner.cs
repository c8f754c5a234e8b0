/*
 * Works on the compiled file with System.Reflection.Metadata, without running any of its code.
 * Scan visits each type definition, lets Owner pick the name it is reported under, and has Scope
 * add assembly names to that name's set. Scope is both the walker and the signature decoder's
 * callback object: each type in a signature becomes an array of assembly names, and these are
 * merged into the set. TypesNamedFrom needs no such walk and reads just the type reference table.
 * The PEReader has to stay open throughout, as the reader works on its memory.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Grinder.Desktop.Tests;

/// <summary>
/// Reads an assembly's metadata and lists, per top-level type, the other assemblies it refers to: base types,
/// interfaces, attributes, field, property and method signatures, and everything a method body names (locals,
/// catch types, type, field and method tokens, generic arguments). Compiler-made nested types (closures,
/// iterators, state machines) count for the type that declares them; other nested types are named Outer+Inner.
/// </summary>
internal static class TypeReferenceScanner
{
    /// <summary>
    /// Keyed by the signed 16-bit opcode value. Two-byte opcodes come out negative, such as ceq,
    /// 0xFE01, which is -511; Instructions builds its keys the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Full name of each top-level type → names of the assemblies it refers to.</summary>
    public static Dictionary<string, HashSet<string>> Scan(Assembly assembly)
    {
        // Reads the file on disk, so the assembly must have been loaded from one.
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var scan = new Scope(md, pe);
        var result = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var handle in md.TypeDefinitions)
        {
            var name = Owner(md, handle);
            // A class and its closures give the same name, so an existing set is added to, not
            // replaced. A type that refers to nothing still gets an empty set.
            if (!result.TryGetValue(name, out var set)) result[name] = set = new HashSet<string>(StringComparer.Ordinal);
            scan.Type(handle, set);
        }
        return result;
    }

    /// <summary>The types of <paramref name="assembly"/> that refer to <paramref name="target"/>.</summary>
    public static List<string> TypesReferring(Assembly assembly, string target) =>
        Scan(assembly).Where(p => p.Value.Contains(target)).Select(p => p.Key).OrderBy(n => n, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Full names (nested types as Outer+Inner) of the types of <paramref name="target"/> that <paramref name="assembly"/>
    /// names anywhere: every use of another assembly's type goes through one of its type references.
    /// </summary>
    public static SortedSet<string> TypesNamedFrom(Assembly assembly, string target)
    {
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var handle in md.TypeReferences)
        {
            if (ScopeAssembly(md, handle) == target) names.Add(ReferenceName(md, handle));
        }
        return names;
    }

    /// <summary>
    /// A nested type's reference has its enclosing type's reference as scope, so this climbs until
    /// it meets an assembly. Any other scope gives null, which matches no target.
    /// </summary>
    private static string? ScopeAssembly(MetadataReader md, TypeReferenceHandle handle)
    {
        var scope = md.GetTypeReference(handle).ResolutionScope;
        return scope.Kind switch
        {
            HandleKind.AssemblyReference => md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)scope).Name),
            HandleKind.TypeReference => ScopeAssembly(md, (TypeReferenceHandle)scope),
            _ => null,
        };
    }

    /// <summary>
    /// Only the outermost reference carries the namespace, so the name is built from the outside
    /// in: the enumerator of List gives "System.Collections.Generic.List`1+Enumerator".
    /// </summary>
    private static string ReferenceName(MetadataReader md, TypeReferenceHandle handle)
    {
        var type = md.GetTypeReference(handle);
        var name = md.GetString(type.Name);
        if (type.ResolutionScope.Kind == HandleKind.TypeReference) return ReferenceName(md, (TypeReferenceHandle)type.ResolutionScope) + "+" + name;
        var ns = md.GetString(type.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>
    /// Finds the name a definition is reported under. For an iterator class "&lt;Run&gt;d__3"
    /// inside Inner inside Ns.Outer, the loop climbs to Inner, and the recursion on its declaring
    /// type then gives "Ns.Outer+Inner".
    /// </summary>
    private static string Owner(MetadataReader md, TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        var name = md.GetString(type.Name);
        // The second condition stops at top-level types, so "<Module>", which has no declaring
        // type, keeps its own name.
        while (name.Contains('<') && !type.GetDeclaringType().IsNil)
        {
            type = md.GetTypeDefinition(type.GetDeclaringType());
            name = md.GetString(type.Name);
        }
        var declaring = type.GetDeclaringType();
        if (!declaring.IsNil) return Owner(md, declaring) + "+" + name;
        var ns = md.GetString(type.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>
    /// Decodes every type to the names of the assemblies it involves. The generic context is passed
    /// as null because a generic parameter adds nothing itself; its arguments are collected where
    /// the type or method is instantiated.
    /// </summary>
    private sealed class Scope : ISignatureTypeProvider<string[], object?>
    {
        private readonly MetadataReader _md;
        private readonly PEReader _pe;

        public Scope(MetadataReader md, PEReader pe)
        {
            _md = md;
            _pe = pe;
        }

        public void Type(TypeDefinitionHandle handle, HashSet<string> into)
        {
            var type = _md.GetTypeDefinition(handle);
            // The base type is nil for interfaces, which Add ignores.
            Add(type.BaseType, into);
            foreach (var i in type.GetInterfaceImplementations()) Add(_md.GetInterfaceImplementation(i).Interface, into);
            Attributes(type.GetCustomAttributes(), into);
            foreach (var g in type.GetGenericParameters()) GenericParameter(g, into);
            foreach (var f in type.GetFields())
            {
                var field = _md.GetFieldDefinition(f);
                into.UnionWith(field.DecodeSignature(this, null));
                Attributes(field.GetCustomAttributes(), into);
            }
            foreach (var p in type.GetProperties())
            {
                var property = _md.GetPropertyDefinition(p);
                // A property signature has the shape of a method's: the return type is the
                // property's type and the parameters are those of an indexer.
                Signature(property.DecodeSignature(this, null), into);
                Attributes(property.GetCustomAttributes(), into);
            }
            foreach (var e in type.GetEvents()) Add(_md.GetEventDefinition(e).Type, into);
            foreach (var m in type.GetMethods()) Method(_md.GetMethodDefinition(m), into);
        }

        private void Method(MethodDefinition method, HashSet<string> into)
        {
            Signature(method.DecodeSignature(this, null), into);
            Attributes(method.GetCustomAttributes(), into);
            foreach (var g in method.GetGenericParameters()) GenericParameter(g, into);
            // Abstract and extern methods have no body to read; their signatures and attributes
            // have been collected by now.
            if (method.RelativeVirtualAddress == 0) return;
            var body = _pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
            {
                foreach (var local in _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null)) into.UnionWith(local);
            }
            // Finally and filter regions have a nil catch type, which Add skips.
            foreach (var region in body.ExceptionRegions) Add(region.CatchType, into);
            Instructions(body.GetILReader(), into);
        }

        /// <summary>
        /// Steps through the IL one instruction at a time. Each operand must be consumed at its
        /// exact size, or the next read would take operand bytes for an opcode.
        /// </summary>
        private void Instructions(BlobReader il, HashSet<string> into)
        {
            while (il.RemainingBytes > 0)
            {
                short value = il.ReadByte();
                // 0xFE marks a two-byte opcode. With a second byte of 0x01 the value becomes
                // 0xFE01, the same negative short as the table's key.
                if (value == 0xFE) value = unchecked((short)(0xFE00 | il.ReadByte()));
                var op = OpCodesByValue[value];
                switch (op.OperandType)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar: il.Offset += 1; break;
                    case OperandType.InlineVar: il.Offset += 2; break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR: il.Offset += 8; break;
                    case OperandType.InlineSwitch:
                        // A switch holds a count and then that many four-byte targets: for three,
                        // ReadInt32 takes the count and the offset moves on by 12.
                        var targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                        // These operands are metadata tokens, which hold a table and a row. Add
                        // sorts them by kind.
                        Add(MetadataTokens.EntityHandle(il.ReadInt32()), into);
                        break;
                    // What remains has four-byte operands, such as long branch targets, 32-bit
                    // constants, single-precision floats and string tokens.
                    default: il.Offset += 4; break;
                }
            }
        }

        /// <summary>
        /// Adds the assemblies behind one handle. Kinds without a case, such as type, method and
        /// field definitions, belong to the scanned assembly itself and add nothing.
        /// </summary>
        private void Add(EntityHandle handle, HashSet<string> into)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeReference:
                    into.UnionWith(GetTypeFromReference(_md, (TypeReferenceHandle)handle, 0));
                    break;
                case HandleKind.TypeSpecification:
                    into.UnionWith(GetTypeFromSpecification(_md, null, (TypeSpecificationHandle)handle, 0));
                    break;
                case HandleKind.MemberReference:
                    var member = _md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent gives the assembly that declares the member; the signature below
                    // can bring in more through its return, parameter or field types.
                    Add(member.Parent, into);
                    if (member.GetKind() == MemberReferenceKind.Method) Signature(member.DecodeMethodSignature(this, null), into);
                    else into.UnionWith(member.DecodeFieldSignature(this, null));
                    break;
                case HandleKind.MethodSpecification:
                    var instantiation = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // The generic method is itself a definition or a member reference, so it goes
                    // back through Add; the type arguments of this call are then added on their
                    // own.
                    Add(instantiation.Method, into);
                    foreach (var argument in instantiation.DecodeSignature(this, null)) into.UnionWith(argument);
                    break;
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes, HashSet<string> into)
        {
            // The constructor leads to the attribute's type: a member reference for an attribute
            // from another assembly, a method definition for one declared here.
            foreach (var a in attributes) Add(_md.GetCustomAttribute(a).Constructor, into);
        }

        private void GenericParameter(GenericParameterHandle handle, HashSet<string> into)
        {
            foreach (var c in _md.GetGenericParameter(handle).GetConstraints()) Add(_md.GetGenericParameterConstraint(c).Type, into);
        }

        private static void Signature(MethodSignature<string[]> signature, HashSet<string> into)
        {
            into.UnionWith(signature.ReturnType);
            foreach (var p in signature.ParameterTypes) into.UnionWith(p);
        }

        /// <summary>
        /// Gives one name, or none if the outermost scope is not an assembly reference. The raw
        /// type kind is not used, which is why Add can pass 0.
        /// </summary>
        public string[] GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            var scope = reader.GetTypeReference(handle).ResolutionScope;
            while (scope.Kind == HandleKind.TypeReference) scope = reader.GetTypeReference((TypeReferenceHandle)scope).ResolutionScope;
            return scope.Kind == HandleKind.AssemblyReference
                ? new[] { reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)scope).Name) }
                : Array.Empty<string>();
        }

        public string[] GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        /// <summary>
        /// Types defined in the scanned assembly are not references to another one.
        /// </summary>
        public string[] GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => Array.Empty<string>();

        /// <summary>
        /// Signatures encode int, string and the like as codes without a type reference, so they
        /// name no assembly.
        /// </summary>
        public string[] GetPrimitiveType(PrimitiveTypeCode typeCode) => Array.Empty<string>();

        public string[] GetGenericMethodParameter(object? genericContext, int index) => Array.Empty<string>();

        public string[] GetGenericTypeParameter(object? genericContext, int index) => Array.Empty<string>();

        /// <summary>
        /// Arrays, pointers, by-reference and pinned types refer to just what their element type
        /// refers to.
        /// </summary>
        public string[] GetSZArrayType(string[] elementType) => elementType;

        public string[] GetArrayType(string[] elementType, ArrayShape shape) => elementType;

        public string[] GetByReferenceType(string[] elementType) => elementType;

        public string[] GetPointerType(string[] elementType) => elementType;

        public string[] GetPinnedType(string[] elementType) => elementType;

        /// <summary>
        /// Modifiers are types too, such as IsVolatile on a volatile field, so their assemblies
        /// count.
        /// </summary>
        public string[] GetModifiedType(string[] modifier, string[] unmodifiedType, bool isRequired) => unmodifiedType.Concat(modifier).ToArray();

        /// <summary>
        /// A generic type from A with arguments from B and A gives A, B, A; the repeat disappears
        /// when the array is merged into a set.
        /// </summary>
        public string[] GetGenericInstantiation(string[] genericType, ImmutableArray<string[]> typeArguments) =>
            genericType.Concat(typeArguments.SelectMany(a => a)).ToArray();

        public string[] GetFunctionPointerType(MethodSignature<string[]> signature) =>
            signature.ReturnType.Concat(signature.ParameterTypes.SelectMany(p => p)).ToArray();
    }
}
