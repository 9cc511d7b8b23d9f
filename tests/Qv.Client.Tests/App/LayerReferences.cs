/*
 * Checks the client's folder layering in three ways that share the Layers table. Upward walks the
 * types of a compiled assembly: each is placed by the folder of its outermost type, a Scan
 * collects the definitions it refers to, and a target in a higher layer becomes a line of text.
 * UpwardConstants takes constant names from the same metadata and looks for them in the sources,
 * once CodeOnly has blanked comments and literals. FoldersAgainstTree compares the table itself
 * with the directories on disk. Findings come back as sorted sets, so messages have a stable
 * order.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;
using System.Text.RegularExpressions;

namespace Qv.Client.Tests.App;

/// <summary>
/// Reads a compiled client and lists every reference from a type to a type of a higher layer. The
/// layer of a type is the folder its namespace names (<c>Qv.Client.Shop.Gacha</c> is in <c>Shop</c>);
/// nested and compiler-made types (lambdas, iterators, async machines) count as their outermost type.
/// Every form the compiler keeps counts: base types and interfaces, fields, signatures, locals,
/// attributes, generic arguments and constraints, and every token the method bodies name.
/// </summary>
public static partial class LayerReferences
{
    /// <summary>The client's folders from the bottom layer up; folders of one layer may use each other.</summary>
    public static readonly string[][] Layers =
    [
        ["App", "Content", "Localization", "Audio", "Save", "Services"],
        ["UI"],
        ["Car"],
        ["Match", "Arena"],
        ["Modes", "Bosses", "Saga"],
        ["Garage", "Shop", "Progression", "Social", "Tutorial", "Debug", "Screens"],
        ["Composition"],
    ];

    /// <summary>
    /// Compared with a dot appended, so neither a longer name such as Qv.ClientTools nor the bare
    /// Qv.Client, which names no folder, is taken for a client folder.
    /// </summary>
    const string Root = "Qv.Client";

    /// <summary>
    /// The index in Layers is the rank: App gives 0, Screens 5, Composition 6. An unlisted name
    /// gives -1, which would compare as lower than the bottom layer, so callers test for it before
    /// comparing. Matching is case-sensitive.
    /// </summary>
    public static int LayerOf(string folder)
    {
        for (int i = 0; i < Layers.Length; i++)
            if (Array.IndexOf(Layers[i], folder) >= 0)
                return i;
        return -1;
    }

    /// <summary>
    /// Folders of <paramref name="layers"/> with no folder of that name under <paramref name="sourceRoot"/>, and
    /// source folders there that no layer lists: a table that names what is not there checks nothing for it.
    /// </summary>
    public static (SortedSet<string> Absent, SortedSet<string> Unlisted) FoldersAgainstTree(string sourceRoot, string[][] layers)
    {
        var listed = new SortedSet<string>(layers.SelectMany(l => l), StringComparer.Ordinal);
        var present = new SortedSet<string>(StringComparer.Ordinal);
        // Only directories directly under the root are candidates, but a source at any depth makes
        // one count: Extra/Deep/B.cs makes Extra present.
        foreach (string dir in Directory.GetDirectories(sourceRoot))
        {
            string name = Path.GetFileName(dir);
            if (name is "bin" or "obj" || name.StartsWith('.'))
                continue;
            if (Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Any())
                present.Add(name);
        }
        // With App and Missions listed and App and Extra present, Missions is absent and Extra is
        // unlisted.
        var absent = new SortedSet<string>(listed.Where(f => !present.Contains(f)), StringComparer.Ordinal);
        var unlisted = new SortedSet<string>(present.Where(f => !listed.Contains(f)), StringComparer.Ordinal);
        return (absent, unlisted);
    }

    /// <summary>
    /// Uses of a higher layer's constants (const fields and enum members) in the sources under
    /// <paramref name="sourceRoot"/>, as "file: Folder/Type.Member". The compiler copies a constant's value
    /// into the code that reads it, so the compiled check never sees its type; this reads the text. A name
    /// counts as <c>Type.Member</c>, where some type of a higher layer has that simple name and that constant
    /// and no type of the file's own layer or below has both; comments and string literals are skipped.
    /// </summary>
    public static SortedSet<string> UpwardConstants(string assemblyPath, string sourceRoot)
    {
        // "Type.Member" -> the lowest layer holding it, and one owner for the message.
        var lowest = new Dictionary<string, (int Layer, string Owner)>(StringComparer.Ordinal);
        // The metadata reader works on memory that the PEReader owns, so everything needed later
        // is copied out as strings and numbers before this block ends.
        using (var stream = File.OpenRead(assemblyPath))
        using (var pe = new PEReader(stream))
        {
            var reader = pe.GetMetadataReader();
            foreach (var handle in reader.TypeDefinitions)
            {
                var type = reader.GetTypeDefinition(handle);
                // A nested type has an empty namespace in metadata, so the folder comes from its
                // outermost type, while the key below uses its own simple name, the one written
                // just before the member in source.
                string? folder = FolderOf(reader, Outermost(reader, handle));
                int layer = folder == null ? -1 : LayerOf(folder);
                if (layer < 0)
                    continue;
                string typeName = reader.GetString(type.Name);
                foreach (var f in type.GetFields())
                {
                    var field = reader.GetFieldDefinition(f);
                    // The Literal flag marks const fields and enum members. Static readonly fields
                    // lack it; they are read through a field token, which the compiled check sees.
                    if ((field.Attributes & System.Reflection.FieldAttributes.Literal) == 0)
                        continue;
                    string key = typeName + "." + reader.GetString(field.Name);
                    // The lowest layer wins, because a simple name cannot tell two types apart. If
                    // UI (1) and Screens (5) both had Theme.Size, a use in Car (2) would be
                    // compared with 1 and not reported.
                    if (!lowest.TryGetValue(key, out var known) || layer < known.Layer)
                        lowest[key] = (layer, folder + "/" + typeName + "." + reader.GetString(field.Name));
                }
            }
        }
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(sourceRoot, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(sourceRoot, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal))
                continue;
            string code = CodeOnly(File.ReadAllText(file));
            var ns = NamespaceDeclaration().Match(code);
            // The first namespace declaration decides the layer for the whole file; a file without
            // one under the client root is passed over.
            if (!ns.Success || !ns.Groups[1].Value.StartsWith(Root + ".", StringComparison.Ordinal))
                continue;
            string rest = ns.Groups[1].Value[(Root.Length + 1)..];
            int dot = rest.IndexOf('.');
            int fileLayer = LayerOf(dot < 0 ? rest : rest[..dot]);
            if (fileLayer < 0)
                continue;
            // Match is written in full because the client has a folder of that name: from inside
            // Qv.Client.Tests.App, a Qv.Client.Match namespace would be found before the using.
            foreach (System.Text.RegularExpressions.Match use in MemberAccess().Matches(code))
                if (lowest.TryGetValue(use.Groups[1].Value + "." + use.Groups[2].Value, out var owner) && owner.Layer > fileLayer)
                    found.Add(relative + ": " + owner.Owner);
        }
        return found;
    }

    [GeneratedRegex(@"\bnamespace\s+([\w.]+)")]
    private static partial Regex NamespaceDeclaration();

    /// <summary>
    /// Spaces around the dot are allowed, so "SplashScene . Name" is found. Identifiers are taken
    /// whole, so SplashScene.NameOther yields a different key.
    /// </summary>
    [GeneratedRegex(@"\b([A-Za-z_]\w*)\s*\.\s*([A-Za-z_]\w*)\b")]
    private static partial Regex MemberAccess();

    /// <summary>The text with comments and the contents of string and character literals blanked out.</summary>
    internal static string CodeOnly(string text)
    {
        // Each branch consumes one whole construct and leaves i just past it, so a quote inside a
        // comment, or a comment mark inside a string, is never looked at on its own. The
        // raw-string test must come before the ordinary one, which would read its first two quotes
        // as an empty string.
        var code = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            char next = i + 1 < text.Length ? text[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                // The newline stays in the text and is copied by the next turn of the loop.
                while (i < text.Length && text[i] != '\n')
                    i++;
            }
            else if (c == '/' && next == '*')
            {
                // An unclosed comment runs to the end of the text. The single space keeps the
                // words on both sides from joining into one identifier.
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? text.Length : end + 2;
                code.Append(' ');
            }
            else if (c == '"' && i + 2 < text.Length && text[i + 1] == '"' && text[i + 2] == '"')
            {
                // A raw string: ends at as many quotes as it began with.
                int quotes = 0;
                // Counting the opening quotes lets a string opened with four contain a run of
                // three without ending there.
                while (i < text.Length && text[i] == '"') { quotes++; i++; }
                int end = text.IndexOf(new string('"', quotes), i, StringComparison.Ordinal);
                i = end < 0 ? text.Length : end + quotes;
                code.Append("\"\"");
            }
            else if (c == '"' || c == '\'')
            {
                // Covers both @" and @$" (in $@" the @ is already next to the quote). Verbatim
                // text has no backslash escapes, so @"a\" ends at its second quote.
                bool verbatim = i > 0 && (text[i - 1] == '@' || (text[i - 1] == '$' && i > 1 && text[i - 2] == '@'));
                i++;
                while (i < text.Length)
                {
                    // Skips the backslash together with the character after it, so an escaped
                    // quote does not close the literal.
                    if (!verbatim && text[i] == '\\') { i += 2; continue; }
                    if (text[i] == c)
                    {
                        // A doubled quote inside a verbatim string stands for one quote and does
                        // not end it.
                        if (verbatim && i + 1 < text.Length && text[i + 1] == c) { i += 2; continue; }
                        break;
                    }
                    // An ordinary literal cannot span lines, so an unclosed one stops here instead
                    // of blanking the rest of the file.
                    if (!verbatim && text[i] == '\n')
                        break;
                    i++;
                }
                i++;
                // An empty pair of quotes takes the literal's place, so the code before and after
                // it stays apart.
                code.Append(c).Append(c);
            }
            else
            {
                code.Append(c);
                i++;
            }
        }
        return code.ToString();
    }

    /// <summary>Upward references of the assembly at <paramref name="path"/>, as "Folder/Type -> Folder/Type".</summary>
    public static SortedSet<string> Upward(string path) => Upward(path, out _);

    public static SortedSet<string> Upward(string path, out SortedSet<string> unknownFolders)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var scan = new Scan(reader, pe);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        unknownFolders = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var handle in reader.TypeDefinitions)
        {
            // Nested types are scanned one by one but reported under their outermost type, so what
            // a lambda's closure class refers to appears as a reference of the class that contains
            // the lambda.
            var owner = Outermost(reader, handle);
            string? from = FolderOf(reader, owner);
            if (from == null)
                continue;
            int fromLayer = LayerOf(from);
            // An unlisted folder has no rank to compare, so it is handed back to the caller
            // instead of being dropped silently. The same is done for targets below.
            if (fromLayer < 0)
            {
                unknownFolders.Add(from);
                continue;
            }
            // This enumerates the scan's own working set, which the next ReferencesOf call clears,
            // so the loop must not start another scan.
            foreach (var target in scan.ReferencesOf(handle))
            {
                var targetOwner = Outermost(reader, target);
                string? to = FolderOf(reader, targetOwner);
                if (to == null)
                    continue;
                int toLayer = LayerOf(to);
                // Only a strictly higher layer is reported: Shop to Garage (both 5) passes, UI (1)
                // to Shop (5) does not. Repeated references collapse in the set.
                if (toLayer < 0)
                    unknownFolders.Add(to);
                else if (toLayer > fromLayer)
                    found.Add($"{from}/{Name(reader, owner)} -> {to}/{Name(reader, targetOwner)}");
            }
        }
        return found;
    }

    static TypeDefinitionHandle Outermost(MetadataReader reader, TypeDefinitionHandle handle)
    {
        // Climbs one declaring type at a time; a nil declaring type means the current one is
        // top-level.
        while (true)
        {
            var declaring = reader.GetTypeDefinition(handle).GetDeclaringType();
            if (declaring.IsNil)
                return handle;
            handle = declaring;
        }
    }

    /// <summary>
    /// Gives the first namespace part after the root: Qv.Client.UI gives UI, and further parts are
    /// cut off. Null means outside the client's folders, which callers skip. Pass an outermost
    /// type, since a nested one has no namespace of its own.
    /// </summary>
    static string? FolderOf(MetadataReader reader, TypeDefinitionHandle handle)
    {
        string ns = reader.GetString(reader.GetTypeDefinition(handle).Namespace);
        if (!ns.StartsWith(Root + ".", StringComparison.Ordinal))
            return null;
        string rest = ns[(Root.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    static string Name(MetadataReader reader, TypeDefinitionHandle handle) =>
        reader.GetString(reader.GetTypeDefinition(handle).Name);

    /// <summary>Collects the type definitions one type names.</summary>
    sealed class Scan : ISignatureTypeProvider<object?, object?>
    {
        readonly MetadataReader _reader;
        readonly PEReader _pe;
        /// <summary>
        /// Filled as a side effect by Entity, by AttributeTypeNames and by the signature callbacks.
        /// One set serves all scans, so a result holds only until the next ReferencesOf.
        /// </summary>
        readonly HashSet<TypeDefinitionHandle> _found = [];

        public Scan(MetadataReader reader, PEReader pe)
        {
            _reader = reader;
            _pe = pe;
        }

        public IReadOnlyCollection<TypeDefinitionHandle> ReferencesOf(TypeDefinitionHandle handle)
        {
            _found.Clear();
            var type = _reader.GetTypeDefinition(handle);
            // Nil for interfaces, which have no base type; Entity ignores nil handles.
            Entity(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations())
                Entity(_reader.GetInterfaceImplementation(i).Interface);
            GenericParameters(type.GetGenericParameters());
            Attributes(type.GetCustomAttributes());
            foreach (var f in type.GetFields())
            {
                var field = _reader.GetFieldDefinition(f);
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in type.GetProperties())
            {
                var property = _reader.GetPropertyDefinition(p);
                property.DecodeSignature(this, null);
                Attributes(property.GetCustomAttributes());
            }
            // An event has no signature to decode, only a handle to its delegate type.
            foreach (var e in type.GetEvents())
                Entity(_reader.GetEventDefinition(e).Type);
            foreach (var m in type.GetMethods())
                Method(_reader.GetMethodDefinition(m));
            return _found;
        }

        void Method(MethodDefinition method)
        {
            method.DecodeSignature(this, null);
            Attributes(method.GetCustomAttributes());
            GenericParameters(method.GetGenericParameters());
            foreach (var p in method.GetParameters())
                Attributes(_reader.GetParameter(p).GetCustomAttributes());
            // Abstract and extern methods have no IL body; address 0 marks that, and there is
            // nothing more to read.
            if (method.RelativeVirtualAddress == 0)
                return;
            var body = _pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                _reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            // Finally, fault and filter regions have a nil catch type, which Entity skips.
            foreach (var region in body.ExceptionRegions)
                Entity(region.CatchType);
            Instructions(body.GetILReader());
        }

        void GenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (var g in parameters)
                foreach (var c in _reader.GetGenericParameter(g).GetConstraints())
                    Entity(_reader.GetGenericParameterConstraint(c).Type);
        }

        void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes)
            {
                var attribute = _reader.GetCustomAttribute(a);
                // The constructor leads to the attribute's own type, through its declaring type or
                // its member reference.
                Entity(attribute.Constructor);
                // typeof(...) arguments are kept as names in the blob.
                var blob = _reader.GetBlobReader(attribute.Value);
                string text = System.Text.Encoding.UTF8.GetString(blob.ReadBytes(blob.Length));
                // A cheap test first, since AttributeTypeNames goes through the whole type table
                // for each text it is given.
                if (text.Contains(Root + ".", StringComparison.Ordinal))
                    AttributeTypeNames(text);
            }
        }

        void AttributeTypeNames(string text)
        {
            foreach (var handle in _reader.TypeDefinitions)
            {
                var type = _reader.GetTypeDefinition(handle);
                // A nested type has an empty namespace, so its name here starts with a dot and
                // fails the prefix test. Its outer type is still found, because the stored name
                // Outer+Inner contains the outer's full name.
                string full = _reader.GetString(type.Namespace) + "." + _reader.GetString(type.Name);
                if (full.StartsWith(Root + ".", StringComparison.Ordinal) && text.Contains(full, StringComparison.Ordinal))
                    _found.Add(handle);
            }
        }

        /// <summary>
        /// IL instructions vary in length and carry no markers, so each operand must be consumed at
        /// its exact size. One wrong size would make later operand bytes be read as opcodes. A
        /// call, for example, takes five bytes: 0x28 and a four-byte token.
        /// </summary>
        void Instructions(BlobReader il)
        {
            while (il.RemainingBytes > 0)
            {
                int code = il.ReadByte();
                // 0xFE is a prefix for two-byte opcodes; 0xFE followed by 0x16 becomes 0xFE16, the
                // form OperandOf expects.
                if (code == 0xFE)
                    code = 0xFE00 | il.ReadByte();
                switch (OperandOf(code))
                {
                    case Operand.None: break;
                    case Operand.Int8: il.ReadByte(); break;
                    case Operand.Int16: il.ReadInt16(); break;
                    case Operand.Int32: il.ReadInt32(); break;
                    case Operand.Int64: il.ReadInt64(); break;
                    case Operand.Token:
                        int token = il.ReadInt32();
                        var handle = MetadataTokens.EntityHandle(token);
                        // The operand of calli is a bare signature, not a member, so it is decoded
                        // here; Entity has no case for it.
                        if (handle.Kind == HandleKind.StandaloneSignature)
                            _reader.GetStandaloneSignature((StandaloneSignatureHandle)handle).DecodeMethodSignature(this, null);
                        else
                            Entity(handle);
                        break;
                    // A string token points into the user-string heap, not a metadata table, so it
                    // must not reach MetadataTokens.EntityHandle.
                    case Operand.String: il.ReadInt32(); break;
                    case Operand.Switch:
                        // The count is followed by that many four-byte targets: a switch with 3
                        // cases has 4 + 12 operand bytes.
                        int count = il.ReadInt32();
                        for (int i = 0; i < count; i++)
                            il.ReadInt32();
                        break;
                }
            }
        }

        /// <summary>
        /// Reduces any handle to type definitions: types directly, methods and fields through their
        /// declaring type, and composite forms by decoding them with this object as the provider.
        /// Kinds without a case, such as a type reference to another assembly, add nothing.
        /// </summary>
        void Entity(EntityHandle handle)
        {
            if (handle.IsNil)
                return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    _found.Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    _reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    var method = _reader.GetMethodDefinition((MethodDefinitionHandle)handle);
                    _found.Add(method.GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    _found.Add(_reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    // Among others, a member of a generic instance, such as a method called on a
                    // List of some client type. The parent then holds the type arguments, so both
                    // it and the signature are visited.
                    var member = _reader.GetMemberReference((MemberReferenceHandle)handle);
                    Entity(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method)
                        member.DecodeMethodSignature(this, null);
                    else
                        member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    // A call to a generic method: Method names the method itself, and the
                    // signature holds the type arguments of this call.
                    var instantiation = _reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(instantiation.Method);
                    instantiation.DecodeSignature(this, null);
                    break;
            }
        }

        enum Operand { None, Int8, Int16, Int32, Int64, Token, String, Switch }

        /// <summary>
        /// Maps an opcode to the size and kind of its operand. Anything not listed counts as having
        /// none, so an opcode that carries one must be added here or Instructions loses its place.
        /// </summary>
        static Operand OperandOf(int code) => code switch
        {
            // Short branches, ldarg.s/ldloc.s/starg.s/stloc.s/ldloca.s/ldarga.s, ldc.i4.s, unaligned.
            >= 0x0E and <= 0x13 or 0x1F or >= 0x2B and <= 0x37 or 0xDE or 0xFE12 => Operand.Int8,
            // ldarg/ldarga/starg/ldloc/ldloca/stloc (long forms).
            >= 0xFE09 and <= 0xFE0E => Operand.Int16,
            // ldc.i4, ldc.r4, long branches, leave.
            0x20 or 0x22 or >= 0x38 and <= 0x44 or 0xDD => Operand.Int32,
            0x21 or 0x23 => Operand.Int64,
            0x72 => Operand.String,
            0x45 => Operand.Switch,
            // jmp, call, calli, callvirt, cpobj, ldobj, newobj, castclass, isinst, unbox, ldfld..stsfld,
            // stobj, box, newarr, ldelema, ldelem/stelem with a type, unbox.any, refanyval, mkrefany,
            // ldtoken, ldftn, ldvirtftn, initobj, constrained, sizeof.
            0x27 or 0x28 or 0x29 or 0x6F or 0x70 or 0x71 or 0x73 or 0x74 or 0x75 or 0x79
                or >= 0x7B and <= 0x81 or 0x8C or 0x8D or 0x8F or 0xA3 or 0xA4 or 0xA5 or 0xC2 or 0xC6 or 0xD0
                or 0xFE06 or 0xFE07 or 0xFE15 or 0xFE16 or 0xFE1C => Operand.Token,
            _ => Operand.None,
        };

        /// <summary>
        /// The decoder calls these methods for each part of a signature. The results are null
        /// throughout, because the only output is what GetTypeFromDefinition adds to the set on the
        /// way.
        /// </summary>
        public object? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;
        public object? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            _found.Add(handle);
            return null;
        }
        /// <summary>
        /// Refers to a type defined elsewhere, which has no place among the definitions that are
        /// ranked.
        /// </summary>
        public object? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => null;
        /// <summary>
        /// A specification is a signature of its own, so it is decoded in turn to reach the
        /// definitions inside it.
        /// </summary>
        public object? GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
            return null;
        }
        public object? GetSZArrayType(object? elementType) => null;
        public object? GetArrayType(object? elementType, ArrayShape shape) => null;
        public object? GetByReferenceType(object? elementType) => null;
        public object? GetPointerType(object? elementType) => null;
        public object? GetPinnedType(object? elementType) => null;
        /// <summary>
        /// The decoder has already visited the generic type and each argument before this call, so
        /// for a list of client types the element type is recorded by now. Arrays, pointers and
        /// by-reference types work the same way.
        /// </summary>
        public object? GetGenericInstantiation(object? genericType, ImmutableArray<object?> typeArguments) => null;
        public object? GetGenericMethodParameter(object? genericContext, int index) => null;
        public object? GetGenericTypeParameter(object? genericContext, int index) => null;
        public object? GetFunctionPointerType(MethodSignature<object?> signature) => null;
        public object? GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;
    }
}
