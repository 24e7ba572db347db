/*
 * Reads a compiled assembly's metadata and IL, without loading its types, to find which of its own
 * types refer to which. Read names every type definition after its outermost type, then walks each
 * definition's signatures and method bodies. What it meets goes to one Collector, whose current
 * set gathers the type definitions seen. After each definition that set is turned into name pairs,
 * so Begin has to be called before anything is added for the next one.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Herdfield.Engine.Tests.Architecture;

/// <summary>
/// Which of an assembly's own types each of its types refers to: base types, interfaces, fields,
/// signatures, locals and every type, method or field token in the method bodies. Types are keyed by
/// the namespace of their outermost declaring type, so closures and state machines count for the
/// type that wrote them.
/// </summary>
public sealed class TypeGraph
{
    /// <summary>
    /// Operand kind of each IL opcode by its numeric value; ReadBody needs it to know how many
    /// bytes follow an opcode.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = ReadOperands();

    /// <summary>Each type's namespace and full name, by its outermost type's full name.</summary>
    public Dictionary<string, string> NamespaceOf { get; } = new(StringComparer.Ordinal);

    /// <summary>Every (from type, to type) reference between two different types of the assembly.</summary>
    public HashSet<(string From, string To)> References { get; } = new();

    public static TypeGraph Read(string assemblyPath)
    {
        // The metadata reader works on memory the PE reader owns, so both stay open until Read
        // returns. The graph holds only strings and outlives them.
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var graph = new TypeGraph();
        var names = new Dictionary<TypeDefinitionHandle, string>();
        // Names are filled in for all definitions first, because a type may refer to one that
        // comes later in the table.
        foreach (var h in md.TypeDefinitions) names[h] = Outermost(md, h, out _);
        foreach (var h in md.TypeDefinitions)
        {
            Outermost(md, h, out var ns);
            // Nested types write their outermost type's key again with the same namespace, so the
            // repeats are harmless.
            graph.NamespaceOf[names[h]] = ns;
        }

        var provider = new Collector(md);
        foreach (var h in md.TypeDefinitions)
        {
            var from = names[h];
            // This is the collector's live set: the calls below fill it as a side effect, and the
            // values the decoders return are ignored.
            var seen = provider.Begin();
            var type = md.GetTypeDefinition(h);
            // Interfaces have no base type; their handle is nil and AddEntity skips it.
            provider.AddEntity(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations()) provider.AddEntity(md.GetInterfaceImplementation(i).Interface);
            foreach (var f in type.GetFields()) md.GetFieldDefinition(f).DecodeSignature(provider, null);
            foreach (var p in type.GetProperties()) md.GetPropertyDefinition(p).DecodeSignature(provider, null);
            foreach (var g in type.GetGenericParameters())
                foreach (var c in md.GetGenericParameter(g).GetConstraints()) provider.AddEntity(md.GetGenericParameterConstraint(c).Type);
            foreach (var mh in type.GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                m.DecodeSignature(provider, null);
                foreach (var g in m.GetGenericParameters())
                    foreach (var c in md.GetGenericParameter(g).GetConstraints()) provider.AddEntity(md.GetGenericParameterConstraint(c).Type);
                // Abstract and interface methods have no body, which shows as address 0. Their
                // signature has been collected by then.
                if (m.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                if (!body.LocalSignature.IsNil)
                    md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null);
                ReadBody(body.GetILReader(), provider);
            }
            foreach (var to in seen)
            {
                // Folding to the outermost name turns a reference between a type and its own
                // nested types into a self-reference, which is dropped.
                var target = names[to];
                if (target != from) graph.References.Add((from, target));
            }
        }
        return graph;
    }

    private static string Outermost(MetadataReader md, TypeDefinitionHandle h, out string ns)
    {
        // A nested type's own namespace is empty in metadata, so the climb to the outermost type
        // is what makes the namespace usable.
        var t = md.GetTypeDefinition(h);
        while (t.IsNested) t = md.GetTypeDefinition(t.GetDeclaringType());
        ns = md.GetString(t.Namespace);
        var name = md.GetString(t.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>
    /// Steps through the IL opcode by opcode. Each operand must be passed by its exact size, or the
    /// next operand byte would be taken for an opcode.
    /// </summary>
    private static void ReadBody(BlobReader il, Collector provider)
    {
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE opens a two-byte opcode. The cast gives the same signed value that OpCode.Value
            // holds: ceq is FE 01, which becomes -511.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            // Without the operand size the position of the next opcode is unknown, so reading
            // stops here instead of collecting wrong tokens.
            if (!Operands.TryGetValue(code, out var operand)) throw new InvalidDataException($"unknown opcode {code:X} at {il.Offset}");
            switch (operand)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: il.Offset += 1; break;
                case OperandType.InlineVar: il.Offset += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: il.Offset += 8; break;
                // A switch holds a count and then that many 4-byte offsets: 3 targets take 4 + 12
                // = 16 bytes.
                case OperandType.InlineSwitch: int targets = il.ReadInt32(); il.Offset += 4 * targets; break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    // The 4-byte operand is a metadata token, and AddEntity sorts out which table
                    // it points into.
                    provider.AddEntity(MetadataTokens.EntityHandle(il.ReadInt32())); break;
                // The kinds left over, such as long branches, 32-bit numbers and string tokens,
                // all take 4 bytes.
                default: il.Offset += 4; break;
            }
        }
    }

    /// <summary>
    /// Builds the table by reflection from the public static fields of OpCodes, so no opcode sizes
    /// are kept by hand.
    /// </summary>
    private static Dictionary<short, OperandType> ReadOperands()
    {
        var map = new Dictionary<short, OperandType>();
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is OpCode op) map[op.Value] = op.OperandType;
        return map;
    }

    /// <summary>Collects the assembly's own type definitions that a signature or token names.</summary>
    private sealed class Collector : ISignatureTypeProvider<int, object?>
    {
        private readonly MetadataReader _md;
        private HashSet<TypeDefinitionHandle> _seen = new();

        public Collector(MetadataReader md) => _md = md;

        /// <summary>
        /// Starts a new set and hands it out; it goes on filling until the next Begin.
        /// </summary>
        public HashSet<TypeDefinitionHandle> Begin() => _seen = new HashSet<TypeDefinitionHandle>();

        /// <summary>
        /// Adds the type definitions behind a token, recursing where one token wraps another. A
        /// kind without a case, such as a reference to another assembly's type, adds nothing.
        /// </summary>
        public void AddEntity(EntityHandle h)
        {
            if (h.IsNil) return;
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition: _seen.Add((TypeDefinitionHandle)h); break;
                // A constructed type such as List<Foo> or Foo[]; decoding its signature reaches
                // Foo through GetTypeFromDefinition.
                case HandleKind.TypeSpecification: _md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null); break;
                case HandleKind.FieldDefinition:
                    var f = _md.GetFieldDefinition((FieldDefinitionHandle)h);
                    // Using a field counts as referring both to the type that declares it and to
                    // the type it holds.
                    _seen.Add(f.GetDeclaringType());
                    f.DecodeSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    var m = _md.GetMethodDefinition((MethodDefinitionHandle)h);
                    _seen.Add(m.GetDeclaringType());
                    m.DecodeSignature(this, null);
                    break;
                case HandleKind.MemberReference:
                    var r = _md.GetMemberReference((MemberReferenceHandle)h);
                    // The parent may be a constructed generic type, so it goes back through
                    // AddEntity, which picks up the type arguments.
                    AddEntity(r.Parent);
                    if (r.GetKind() == MemberReferenceKind.Method) r.DecodeMethodSignature(this, null);
                    else r.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var s = _md.GetMethodSpecification((MethodSpecificationHandle)h);
                    // A call such as Make<Foo>() yields the method with its declaring type here,
                    // and Foo from the decoded type arguments below.
                    AddEntity(s.Method);
                    s.DecodeSignature(this, null);
                    break;
            }
        }

        /// <summary>
        /// The point where a signature's own types enter the set. The int result is a dummy that
        /// the interface demands, as it is in the methods below.
        /// </summary>
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            _seen.Add(handle);
            return 0;
        }

        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            AddEntity(handle);
            return 0;
        }
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPinnedType(int elementType) => 0;
        /// <summary>
        /// The decoder has visited the generic type and its arguments before it calls this, so
        /// nothing is left to add. The same goes for arrays, pointers and the other wrappers.
        /// </summary>
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        /// <summary>
        /// A type parameter is only an index here; Read collects its constraints separately.
        /// </summary>
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
    }
}
