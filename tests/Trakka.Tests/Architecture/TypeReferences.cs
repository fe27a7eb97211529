using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Trakka.Tests.Architecture;

/// <summary>A type as a reference names it: its assembly, its namespace and its outermost type's name.</summary>
public readonly record struct TypeName(string Assembly, string Namespace, string Name)
{
    public string FullName => Namespace.Length == 0 ? Name : Namespace + "." + Name;

    public override string ToString() => FullName;
}

/// <summary>
/// Which types each type of a built assembly names, read from the assembly's metadata: base
/// types, interfaces, attributes, the signatures of fields, methods, properties and events,
/// generic constraints, local variables and every type, method and field a method body's
/// instructions point at. Nested and compiler-made types (closures, iterators, lambdas) count
/// as the outermost type that holds them, so a reference from a lambda is its method's type's.
/// </summary>
public sealed class TypeReferences
{
    readonly Dictionary<TypeName, HashSet<TypeName>> references = [];

    readonly Dictionary<TypeName, HashSet<string>> sources = [];

    TypeReferences(string assemblyName) => AssemblyName = assemblyName;

    /// <summary>The simple name of the assembly that was read.</summary>
    public string AssemblyName { get; }

    /// <summary>Every outermost type of the assembly with the types it names (itself excluded).</summary>
    public IReadOnlyDictionary<TypeName, HashSet<TypeName>> ByType => references;

    /// <summary>
    /// Every outermost type of the assembly with the source files it was compiled from (its methods',
    /// lambdas' and nested types' files; for a type without code, the file the compiler noted for it),
    /// read from the debug file beside the assembly; empty when there is none. Paths use '/'.
    /// </summary>
    public IReadOnlyDictionary<TypeName, HashSet<string>> SourceFiles => sources;

    /// <summary>Reads the assembly at <paramref name="path"/>, and its portable debug file when one lies beside it.</summary>
    public static TypeReferences Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        var result = new TypeReferences(metadata.GetString(metadata.GetAssemblyDefinition().Name));
        var scanner = new Scanner(result, pe, metadata);
        scanner.Run();
        var pdbPath = Path.ChangeExtension(path, ".pdb");
        if (File.Exists(pdbPath))
        {
            using var pdbStream = File.OpenRead(pdbPath);
            using var provider = MetadataReaderProvider.FromPortablePdbStream(pdbStream);
            scanner.Sources(provider.GetMetadataReader());
        }
        return result;
    }

    sealed class Scanner(TypeReferences result, PEReader pe, MetadataReader metadata) : ISignatureTypeProvider<object?, object?>
    {
        // The compiler's note of the documents of a type that has no code of its own (an interface, an enum, an empty class).
        static readonly Guid typeDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

        static readonly Dictionary<short, OperandType> operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        HashSet<TypeName> current = [];

        public void Run()
        {
            foreach (var handle in metadata.TypeDefinitions)
            {
                var owner = Name(handle);
                if (owner.Name == "<Module>")
                    continue;
                if (!result.references.TryGetValue(owner, out current!))
                    result.references[owner] = current = [];
                Scan(handle);
                current.Remove(owner);
            }
        }

        public void Sources(MetadataReader pdb)
        {
            foreach (var handle in metadata.TypeDefinitions)
            {
                var owner = Name(handle);
                if (owner.Name == "<Module>")
                    continue;
                if (!result.sources.TryGetValue(owner, out var files))
                    result.sources[owner] = files = [];
                foreach (var method in metadata.GetTypeDefinition(handle).GetMethods())
                {
                    var information = pdb.GetMethodDebugInformation(method);
                    if (!information.Document.IsNil)
                        files.Add(Document(pdb, information.Document));
                    else if (!information.SequencePointsBlob.IsNil)
                        foreach (var point in information.GetSequencePoints())
                            files.Add(Document(pdb, point.Document));
                }
                foreach (var noteHandle in pdb.GetCustomDebugInformation(handle))
                {
                    var note = pdb.GetCustomDebugInformation(noteHandle);
                    if (pdb.GetGuid(note.Kind) != typeDocuments)
                        continue;
                    var blob = pdb.GetBlobReader(note.Value);
                    while (blob.RemainingBytes > 0)
                        files.Add(Document(pdb, MetadataTokens.DocumentHandle(blob.ReadCompressedInteger())));
                }
            }
        }

        static string Document(MetadataReader pdb, DocumentHandle handle) =>
            pdb.GetString(pdb.GetDocument(handle).Name).Replace('\\', '/');

        void Scan(TypeDefinitionHandle handle)
        {
            var type = metadata.GetTypeDefinition(handle);
            Entity(type.BaseType);
            foreach (var implementation in type.GetInterfaceImplementations())
                Entity(metadata.GetInterfaceImplementation(implementation).Interface);
            Attributes(type.GetCustomAttributes());
            Constraints(type.GetGenericParameters());
            foreach (var fieldHandle in type.GetFields())
            {
                var field = metadata.GetFieldDefinition(fieldHandle);
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }
            foreach (var propertyHandle in type.GetProperties())
            {
                var property = metadata.GetPropertyDefinition(propertyHandle);
                property.DecodeSignature(this, null);
                Attributes(property.GetCustomAttributes());
            }
            foreach (var eventHandle in type.GetEvents())
            {
                var definition = metadata.GetEventDefinition(eventHandle);
                Entity(definition.Type);
                Attributes(definition.GetCustomAttributes());
            }
            foreach (var methodHandle in type.GetMethods())
                Method(metadata.GetMethodDefinition(methodHandle));
        }

        void Method(MethodDefinition method)
        {
            method.DecodeSignature(this, null);
            Attributes(method.GetCustomAttributes());
            Constraints(method.GetGenericParameters());
            foreach (var parameter in method.GetParameters())
                Attributes(metadata.GetParameter(parameter).GetCustomAttributes());
            if (method.RelativeVirtualAddress == 0)
                return;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                metadata.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            foreach (var region in body.ExceptionRegions)
                Entity(region.CatchType);
            Instructions(body.GetILReader());
        }

        void Instructions(BlobReader il)
        {
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                if (code == 0xFE)
                    code = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (operands[code])
                {
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineSwitch:
                        var targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                    case OperandType.InlineSig:
                        Token(il.ReadInt32());
                        break;
                    default: // InlineBrTarget, InlineI, InlineString, ShortInlineR
                        il.Offset += 4;
                        break;
                }
            }
        }

        void Token(int token)
        {
            var handle = MetadataTokens.EntityHandle(token);
            switch (handle.Kind)
            {
                case HandleKind.StandaloneSignature:
                    metadata.GetStandaloneSignature((StandaloneSignatureHandle)handle).DecodeMethodSignature(this, null);
                    break;
                default:
                    Entity(handle);
                    break;
            }
        }

        void Entity(EntityHandle handle)
        {
            if (handle.IsNil)
                return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                case HandleKind.TypeReference:
                    current.Add(Name(handle));
                    break;
                case HandleKind.TypeSpecification:
                    metadata.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    current.Add(Name(metadata.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()));
                    break;
                case HandleKind.FieldDefinition:
                    current.Add(Name(metadata.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()));
                    break;
                case HandleKind.MemberReference:
                    var member = metadata.GetMemberReference((MemberReferenceHandle)handle);
                    Entity(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method)
                        member.DecodeMethodSignature(this, null);
                    else
                        member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var specification = metadata.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(specification.Method);
                    specification.DecodeSignature(this, null);
                    break;
            }
        }

        void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var attribute in attributes)
                Entity(metadata.GetCustomAttribute(attribute).Constructor);
        }

        void Constraints(GenericParameterHandleCollection parameters)
        {
            foreach (var parameter in parameters)
                foreach (var constraint in metadata.GetGenericParameter(parameter).GetConstraints())
                    Entity(metadata.GetGenericParameterConstraint(constraint).Type);
        }

        TypeName Name(EntityHandle handle) => handle.Kind == HandleKind.TypeDefinition
            ? Name((TypeDefinitionHandle)handle)
            : Name((TypeReferenceHandle)handle);

        TypeName Name(TypeDefinitionHandle handle)
        {
            var type = metadata.GetTypeDefinition(handle);
            while (type.IsNested)
                type = metadata.GetTypeDefinition(type.GetDeclaringType());
            return new TypeName(result.AssemblyName, metadata.GetString(type.Namespace), metadata.GetString(type.Name));
        }

        TypeName Name(TypeReferenceHandle handle)
        {
            var type = metadata.GetTypeReference(handle);
            while (type.ResolutionScope.Kind == HandleKind.TypeReference)
                type = metadata.GetTypeReference((TypeReferenceHandle)type.ResolutionScope);
            var assembly = type.ResolutionScope.Kind == HandleKind.AssemblyReference
                ? metadata.GetString(metadata.GetAssemblyReference((AssemblyReferenceHandle)type.ResolutionScope).Name)
                : result.AssemblyName;
            return new TypeName(assembly, metadata.GetString(type.Namespace), metadata.GetString(type.Name));
        }

        // Decoding a signature only notes the named types it meets; the shapes around them do not matter.
        public object? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            current.Add(Name(handle));
            return null;
        }

        public object? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            current.Add(Name(handle));
            return null;
        }

        public object? GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);

        public object? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;
        public object? GetSZArrayType(object? elementType) => null;
        public object? GetArrayType(object? elementType, ArrayShape shape) => null;
        public object? GetByReferenceType(object? elementType) => null;
        public object? GetPointerType(object? elementType) => null;
        public object? GetPinnedType(object? elementType) => null;
        public object? GetGenericInstantiation(object? genericType, ImmutableArray<object?> typeArguments) => null;
        public object? GetGenericMethodParameter(object? genericContext, int index) => null;
        public object? GetGenericTypeParameter(object? genericContext, int index) => null;
        public object? GetFunctionPointerType(MethodSignature<object?> signature) => null;
        public object? GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;
    }
}
