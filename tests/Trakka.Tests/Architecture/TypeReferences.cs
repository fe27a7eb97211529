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

    sealed class Scanner(TypeReferences result, PEReader pe, MetadataReader metadata)
    {
        // The compiler's note of the documents of a type that has no code of its own (an interface, an enum, an empty class).
        static readonly Guid typeDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

        static readonly Dictionary<short, OperandType> operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        HashSet<TypeName> current = [];

        // The metadata's bytes, for the rows of the constructed types' and generic method instances'
        // tables (their signature blobs are read as any other).
        readonly byte[] tables = [.. pe.GetMetadata().GetContent()];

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
                Signature(field.Signature);
                Attributes(field.GetCustomAttributes());
            }
            foreach (var propertyHandle in type.GetProperties())
            {
                var property = metadata.GetPropertyDefinition(propertyHandle);
                Signature(property.Signature);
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
            Signature(method.Signature);
            Attributes(method.GetCustomAttributes());
            Constraints(method.GetGenericParameters());
            foreach (var parameter in method.GetParameters())
                Attributes(metadata.GetParameter(parameter).GetCustomAttributes());
            if (method.RelativeVirtualAddress == 0)
                return;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                Signature(metadata.GetStandaloneSignature(body.LocalSignature).Signature);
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
                    Signature(metadata.GetStandaloneSignature((StandaloneSignatureHandle)handle).Signature);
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
                case (HandleKind)TableIndex.TypeSpec:
                    // A constructed type (generic instance, array, pointer): one row, its blob.
                    Type(metadata.GetBlobReader(MetadataTokens.BlobHandle(Row(TableIndex.TypeSpec, handle, 0, BlobIndexSize))));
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
                    Signature(member.Signature);
                    break;
                case (HandleKind)TableIndex.MethodSpec:
                    // A generic method's instance: the method (a coded index, one tag bit: definition
                    // or reference), then the blob of its type arguments.
                    var method = Row(TableIndex.MethodSpec, handle, 0, MethodIndexSize);
                    Entity(MetadataTokens.EntityHandle((method & 1) == 0 ? TableIndex.MethodDef : TableIndex.MemberRef, method >> 1));
                    Signature(MetadataTokens.BlobHandle(Row(TableIndex.MethodSpec, handle, MethodIndexSize, BlobIndexSize)));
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

        // Bytes of a blob heap index: the row of a table with a blob column alone is just that.
        int BlobIndexSize => metadata.GetTableRowCount(TableIndex.TypeSpec) > 0
            ? metadata.GetTableRowSize(TableIndex.TypeSpec)
            : metadata.GetTableRowSize(TableIndex.MethodSpec) - MethodIndexSize;

        // Bytes of a method definition-or-reference index: two while both tables fit 15 bits.
        int MethodIndexSize => Math.Max(metadata.GetTableRowCount(TableIndex.MethodDef), metadata.GetTableRowCount(TableIndex.MemberRef)) < 1 << 15 ? 2 : 4;

        // The column at byte <paramref name="column"/> of <paramref name="handle"/>'s row, of <paramref name="size"/> bytes.
        int Row(TableIndex table, EntityHandle handle, int column, int size)
        {
            var at = metadata.GetTableMetadataOffset(table) + (MetadataTokens.GetRowNumber(handle) - 1) * metadata.GetTableRowSize(table) + column;
            return size == 2 ? BitConverter.ToUInt16(tables, at) : BitConverter.ToInt32(tables, at);
        }

        // Signatures note the named types they meet; the shapes around them do not matter.

        // A field's, method's, property's or standalone signature, locals or a generic method's
        // type arguments: a header, the counts, then nothing but types to the blob's end.
        void Signature(BlobHandle handle)
        {
            var blob = metadata.GetBlobReader(handle);
            var header = blob.ReadSignatureHeader();
            if (header.Kind != SignatureKind.Field)
            {
                if (header.IsGeneric)
                    blob.ReadCompressedInteger();
                blob.ReadCompressedInteger();
            }
            while (blob.RemainingBytes > 0)
                Type(ref blob);
        }

        void Type(BlobReader blob) => Type(ref blob);

        // One type of a signature, with the modifiers and markers before it.
        void Type(ref BlobReader blob)
        {
            while (true)
            {
                switch ((SignatureTypeCode)blob.ReadByte())
                {
                    case SignatureTypeCode.RequiredModifier:
                    case SignatureTypeCode.OptionalModifier:
                        Entity(blob.ReadTypeHandle());
                        continue;
                    case SignatureTypeCode.Pinned:
                    case SignatureTypeCode.ByReference:
                    case SignatureTypeCode.Pointer:
                    case SignatureTypeCode.SZArray:
                    case SignatureTypeCode.Sentinel:
                        continue;
                    case (SignatureTypeCode)SignatureTypeKind.Class:
                    case (SignatureTypeCode)SignatureTypeKind.ValueType:
                        Entity(blob.ReadTypeHandle());
                        return;
                    case SignatureTypeCode.GenericTypeParameter:
                    case SignatureTypeCode.GenericMethodParameter:
                        blob.ReadCompressedInteger();
                        return;
                    case SignatureTypeCode.GenericTypeInstance:
                        blob.ReadByte();
                        Entity(blob.ReadTypeHandle());
                        for (var count = blob.ReadCompressedInteger(); count > 0; count--)
                            Type(ref blob);
                        return;
                    case SignatureTypeCode.Array:
                        Type(ref blob);
                        blob.ReadCompressedInteger();
                        for (var sizes = blob.ReadCompressedInteger(); sizes > 0; sizes--)
                            blob.ReadCompressedInteger();
                        for (var bounds = blob.ReadCompressedInteger(); bounds > 0; bounds--)
                            blob.ReadCompressedSignedInteger();
                        return;
                    case SignatureTypeCode.FunctionPointer:
                        var header = blob.ReadSignatureHeader();
                        if (header.IsGeneric)
                            blob.ReadCompressedInteger();
                        for (var types = blob.ReadCompressedInteger() + 1; types > 0; types--)
                            Type(ref blob);
                        return;
                    default: // void, the primitives, string, object, typed reference
                        return;
                }
            }
        }
    }
}
