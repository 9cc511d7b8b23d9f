/*
 * Generates the C# serialization code for the record types of one compilation. Run collects and
 * classifies the members of the concrete records, works out which records can hold configuration
 * references, then emits partial methods for the records, functions for the collection, reference
 * and key instances, and last the registration class. Classify turns a type into a memoized Shape,
 * whose Kind chooses the text that WriteCall, ReadCall, ResolveCall and MemberWrite produce. The
 * steps share _members, _shapes, _recordRefs and _instances, so their order matters: emitting
 * reads what collecting has filled.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Qv.Shared.Generators
{
    /// <summary>One generator run over one compilation.</summary>
    internal sealed class Emitter
    {
        /// <summary>
        /// The emitted code names library types through these prefixes with global::, so neither
        /// usings nor a namespace around the record can change what a name binds to.
        /// </summary>
        private const string Ser = "global::Qv.Shared.Serialization";
        private const string Wire = Ser + ".WireDataType";
        private const string Tws = Ser + ".TaggedWireSerializer";
        private const string Ctx = Ser + ".MetaSerializationContext";
        private const string Writer = Ser + ".IOWriter";
        private const string Reader = Ser + ".IOReader";
        /// <summary>
        /// Keeps the generated public methods out of editor completion lists; calls to them still
        /// compile.
        /// </summary>
        private const string Never = "[global::System.ComponentModel.EditorBrowsable(global::System.ComponentModel.EditorBrowsableState.Never)]";

        /// <summary>
        /// Types recognised by their display name. Name completes Serialize_ and Deserialize_ in
        /// the shared TypeSerializer class, and Wire is the WireDataType member put in the header.
        /// EntityKind gives Serialize_EntityKind with wire type VarInt, while EntityId gives
        /// Serialize_EntityId with Struct.
        /// </summary>
        private static readonly Dictionary<string, (string Name, string Wire)> s_builtinsByName = new Dictionary<string, (string, string)>
        {
            // The SpecialType cases in ClassifyNew do not list UInt128, so it is found by name
            // like the value types below.
            ["System.UInt128"] = ("UInt128", "VarInt128"),
            ["Qv.Shared.Values.F32"] = ("F32", "F32"),
            ["Qv.Shared.Values.F32Vec2"] = ("F32Vec2", "F32Vec2"),
            ["Qv.Shared.Values.F32Vec3"] = ("F32Vec3", "F32Vec3"),
            ["Qv.Shared.Values.F64"] = ("F64", "F64"),
            ["Qv.Shared.Values.F64Vec2"] = ("F64Vec2", "F64Vec2"),
            ["Qv.Shared.Values.F64Vec3"] = ("F64Vec3", "F64Vec3"),
            ["Qv.Shared.Values.MetaGuid"] = ("MetaGuid", "MetaGuid"),
            ["Qv.Shared.Values.EntityKind"] = ("EntityKind", "VarInt"),
            ["Qv.Shared.Values.EntityId"] = ("EntityId", "Struct"),
            ["Qv.Shared.Values.MetaTime"] = ("MetaTime", "Struct"),
            ["Qv.Shared.Values.MetaDuration"] = ("MetaDuration", "Struct"),
            ["Qv.Shared.Serialization.MetaSerializationFlags"] = ("MetaSerializationFlags", "VarInt"),
        };

        /// <summary>
        /// Wire type of the optional form for each wire type that has one. ClassifyNew looks up the
        /// inner shape's wire type here, so int? goes from VarInt to NullableVarInt, and an
        /// optional enumeration does the same. A wire type without an entry makes the optional type
        /// unsupported.
        /// </summary>
        private static readonly Dictionary<string, string> s_nullablePartners = new Dictionary<string, string>
        {
            ["VarInt"] = "NullableVarInt",
            ["VarInt128"] = "NullableVarInt128",
            ["F32"] = "NullableF32",
            ["F32Vec2"] = "NullableF32Vec2",
            ["F32Vec3"] = "NullableF32Vec3",
            ["F64"] = "NullableF64",
            ["F64Vec2"] = "NullableF64Vec2",
            ["F64Vec3"] = "NullableF64Vec3",
            ["Float32"] = "NullableFloat32",
            ["Float64"] = "NullableFloat64",
            ["MetaGuid"] = "NullableMetaGuid",
            ["Struct"] = "NullableStruct",
        };

        private readonly Compilation _compilation;
        private readonly SourceProductionContext _output;
        private readonly string _generatedNamespace;
        /// <summary>
        /// Qualified name of this assembly's own TypeSerializer class. It is a different class from
        /// the one under Ser, which holds the functions of the built-in types.
        /// </summary>
        private readonly string _gen;
        /// <summary>
        /// Shapes that need functions in the generated TypeSerializer class, keyed by type name so
        /// that each gets one set. Classify adds to it, Unsupported removes from it and
        /// EmitInstances writes it out.
        /// </summary>
        private readonly Dictionary<string, Shape> _instances = new Dictionary<string, Shape>();
        /// <summary>
        /// Types classified so far, unsupported ones included. It also ends the recursion through
        /// collection types, because Collection enters a shape before it classifies the parts.
        /// </summary>
        private readonly Dictionary<ITypeSymbol, Shape> _shapes = new Dictionary<ITypeSymbol, Shape>(SymbolEqualityComparer.Default);
        private readonly HashSet<INamedTypeSymbol> _sourceRecords = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
        /// <summary>
        /// Whether a record of this run can hold configuration references. Once ComputeRecordRefs
        /// has filled it, a type missing here is not one of the records being generated and is
        /// judged by its methods instead.
        /// </summary>
        private readonly Dictionary<INamedTypeSymbol, bool> _recordRefs = new Dictionary<INamedTypeSymbol, bool>(SymbolEqualityComparer.Default);
        /// <summary>
        /// Accepted members of each concrete record, sorted by tag. InlineBody reads the lists of
        /// other records, so Run fills all of them before it emits the first.
        /// </summary>
        private readonly Dictionary<INamedTypeSymbol, List<Member>> _members = new Dictionary<INamedTypeSymbol, List<Member>>(SymbolEqualityComparer.Default);
        /// <summary>
        /// Null when the compilation does not know the interface; FindConfigKeyType then returns
        /// null and no type counts as a configuration row.
        /// </summary>
        private readonly INamedTypeSymbol? _configDataInterface;

        public Emitter(Compilation compilation, SourceProductionContext output)
        {
            _compilation = compilation;
            _output = output;
            _generatedNamespace = GeneratedNamespace(compilation);
            _gen = "global::" + _generatedNamespace + ".TypeSerializer";
            _configDataInterface = compilation.GetTypeByMetadataName("Qv.Shared.Serialization.IGameConfigData`1");
        }

        /// <summary>The namespace of an assembly's generated registration and instance functions.</summary>
        public static string GeneratedNamespace(Compilation compilation) => Sanitize(compilation.AssemblyName ?? "Assembly") + ".Generated";

        /// <summary>
        /// A tagged field or property with what the emitting methods need to write and read it.
        /// Flags of 0 mean that it is never excluded; otherwise the generated code tests them
        /// against the context's ExcludeFlags.
        /// </summary>
        private sealed class Member
        {
            public Member(ISymbol symbol, ITypeSymbol type, int tag, int flags, string? failureHandler)
            {
                Symbol = symbol;
                Type = type;
                Tag = tag;
                Flags = flags;
                FailureHandler = failureHandler;
            }

            public ISymbol Symbol { get; }
            public ITypeSymbol Type { get; }
            public int Tag { get; }
            public int Flags { get; }
            /// <summary>
            /// Qualified name of the static method that supplies a value when decoding this member
            /// throws; null lets the exception go on to the caller.
            /// </summary>
            public string? FailureHandler { get; }
            /// <summary>
            /// CollectMembers sets it right after construction, before the member enters a list, so
            /// the emitting methods do not meet the null.
            /// </summary>
            public Shape Shape { get; set; } = null!;
            public string Name => Symbol.Name;
        }

        /// <summary>
        /// Takes the marked types, which may repeat. A rejected type gets a diagnostic and no code,
        /// while the others are still generated.
        /// </summary>
        public void Run(ImmutableArray<INamedTypeSymbol> types)
        {
            // Without IOWriter the serialization library is not part of this compilation and code
            // calling it could not compile, so nothing is emitted, not even an empty registration
            // class.
            if (_compilation.GetTypeByMetadataName("Qv.Shared.Serialization.IOWriter") == null)
                return;

            List<INamedTypeSymbol> records = new List<INamedTypeSymbol>();
            // Sorting by name makes the order of the emitted code independent of the order in
            // which the types arrive.
            foreach (INamedTypeSymbol type in types.Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default).OrderBy(t => t.ToDisplayString()))
            {
                // A generic type, or one nested in a generic type, is reported and skipped before
                // it enters the list, so no later step meets open type parameters.
                if (type.IsGenericType)
                {
                    Report(Diagnostics.GenericRecord, type, type.ToDisplayString());
                    continue;
                }
                _sourceRecords.Add(type);
                records.Add(type);
            }

            // An abstract class gets no list of its own; CollectMembers walks the base classes of
            // a concrete record and finds its members there.
            foreach (INamedTypeSymbol record in records)
            {
                if (IsConcreteRecord(record))
                    _members[record] = CollectMembers(record);
            }
            // Has to follow the collection of all records and come before emission: a record's
            // answer depends on the members of others, and EmitRecord looks its record up without
            // a fallback.
            ComputeRecordRefs(records);

            SourceWriter registration = SourceWriter.Header();
            registration.Open("namespace " + _generatedNamespace);
            registration.Open("internal static class MetaSerializerRegistration");
            // The assembly only enlists its registrations when it starts; the registry runs those of a
            // type when it is first asked for it, which keeps them off the start of a process that has
            // not serialized anything yet, and off the types it never meets.
            RegistrationSet set = new RegistrationSet();

            foreach (INamedTypeSymbol record in records)
                EmitRecord(record, set);

            // Follows the records because EmitRecord classifies configuration rows and so can add
            // instances; one added after this call would get no functions.
            EmitInstances(set);
            // Enumerations have no generated functions, so their handlers carry the conversion in
            // lambdas. Those with a 64-bit underlying type go through the VarLong calls and the
            // others through int, as in WriteCall and ReadCall.
            foreach (Shape shape in _shapes.Values.Where(s => s.Kind == ShapeKind.Enum).OrderBy(s => s.TypeName, System.StringComparer.Ordinal))
            {
                string t = shape.TypeName;
                string write = shape.LongEnum ? "writer.WriteVarLong((long)value)" : "writer.WriteVarInt((int)value)";
                string read = shape.LongEnum ? "reader.ReadVarLong()" : "reader.ReadVarInt()";
                set.Add($"{Ser}.MetaSerializerTypeRegistry.Register(new {Ser}.MetaTypeHandler<{t}>({Wire}.VarInt, "
                    + $"static (ref {Ctx} context, {Writer} writer, {t} value) => {write}, "
                    + $"static (ref {Ctx} context, {Reader} reader, {Wire} wireType, out {t} value) => {{ {Tws}.ExpectWireType(reader, typeof({t}), wireType, {Wire}.VarInt); value = ({t}){read}; }}, null));", shape.Type);
            }

            // Written last because records, instances and enumerations all add to the set.
            set.WriteTo(registration, Ser + ".MetaSerializerTypeRegistry");
            registration.Close();
            registration.Close();
            _output.AddSource("MetaSerializerRegistration.g.cs", registration.ToString());
        }

        // ---- records ----

        private static bool IsConcreteRecord(INamedTypeSymbol type) => !type.IsAbstract && type.TypeKind != TypeKind.Interface;

        /// <summary>
        /// Writes one record's partial type and its registrations. MetaSerialize and
        /// MetaDeserialize deal with null and the wire type; the Members variants deal with the
        /// body alone, so that derived types, table rows and record members can use them too.
        /// </summary>
        private void EmitRecord(INamedTypeSymbol record, RegistrationSet registration)
        {
            string typeName = record.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            if (!IsConcreteRecord(record))
            {
                if (record.TypeKind == TypeKind.Struct)
                    return;
                // An abstract class or interface gets only a handler that leads to
                // AbstractSerializer. No code is added to the type, so it need not be partial.
                registration.Add($"{Ser}.MetaSerializerTypeRegistry.Register(new {Ser}.MetaTypeHandler<{typeName}>({Wire}.AbstractStruct, {Ser}.AbstractSerializer<{typeName}>.Serialize, {Ser}.AbstractSerializer<{typeName}>.Deserialize, {Ser}.AbstractSerializer<{typeName}>.ResolveMetaRefs));", record);
                return;
            }
            // Generated methods go into the type itself, which lets them reach its private members
            // but needs partial on it and on each type around it.
            if (!IsPartialAll(record))
            {
                Report(Diagnostics.NotPartial, record, record.ToDisplayString());
                return;
            }

            List<Member> members = _members[record];
            bool isStruct = record.TypeKind == TypeKind.Struct;
            bool refs = _recordRefs[record];
            // A struct's body methods take it by ref, since the decoder has to change the caller's
            // value and not a copy. A class instance is changed through its reference.
            string valueParam = isStruct ? "ref " + typeName + " value" : typeName + " value";

            SourceWriter w = SourceWriter.Header();
            // The count of opened blocks is handed to CloseAll at the end, because it varies with
            // how deeply the record is nested.
            int opened = w.OpenPartialType(record, "");

            // Serialize: presence for a class, the body alone for a struct.
            w.Line(Never);
            w.Open($"public static void MetaSerialize(ref {Ctx} context, {Writer} writer, {typeName} value)");
            if (!isStruct)
            {
                w.Open("if (value is null)");
                w.Line("writer.WriteByte(0x00);");
                w.Line("return;");
                w.Close();
                // The byte 0x02 is the VarInt form of 1, which MetaDeserialize tells from the 0 of
                // a null. A struct has no presence byte and starts with its members.
                w.Line("writer.WriteByte(0x02);");
            }
            w.Line(isStruct ? "MetaSerializeMembers(ref context, writer, ref value);" : "MetaSerializeMembers(ref context, writer, value);");
            w.Close();
            w.Line();

            w.Line(Never);
            // A record's body is written out of line: inlined into a collection's loop it would use up the
            // loop's inlining budget, leaving the writer's small steps as calls.
            if (!isStruct)
                w.Line("[global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]");
            w.Open($"public static void MetaSerializeMembers(ref {Ctx} context, {Writer} writer, {valueParam})");
            // Members of a bounded size are written in runs under one room check, the position kept in a
            // local: a member written through the writer reads and stores its position, and each store
            // makes the next member wait for it.
            List<string> run = new List<string>();
            List<string> runRoom = new List<string>();
            foreach (Member member in members)
            {
                // A member with flags is left out when the context excludes one of them: flags 4
                // under ExcludeFlags 5 give 4, not 0, so it is not written. Members without flags
                // get no test.
                string? guard = member.Flags != 0 ? $"(context.ExcludeFlags & (global::Qv.Shared.Serialization.MetaMemberFlags){member.Flags}) == 0" : null;
                RunStep? step = RunWrite(member.Shape, member.Tag, "value." + member.Name);
                if (step is null)
                {
                    // This member goes through the writer, whose position does not yet count the
                    // bytes of the open run, so the run has to be flushed first. That also keeps
                    // the members in tag order.
                    FlushRun(w, run, runRoom);
                    if (guard is not null)
                        w.Open($"if ({guard})");
                    w.Line(MemberWrite(member.Shape, member.Tag, "value." + member.Name));
                    if (guard is not null)
                        w.Close();
                    continue;
                }
                // Each Put call returns the number of bytes it wrote, and n carries the position
                // to the next one. A member excluded at run time leaves n as it was.
                run.Add(guard is null ? $"n += {step.Put};" : $"if ({guard}) n += {step.Put};");
                // Room is reserved for an excluded member too, so the sum is an upper bound and
                // not the length written.
                runRoom.Add(step.Room);
                // The header and presence byte are already in the run here. InlineBody either adds
                // the whole body to the same run or returns false with the run unchanged; then the
                // body is written by a call after the flush.
                if (step.After is not null && InlineBody(member, guard, run, runRoom))
                    continue;
                if (step.After is not null)
                {
                    FlushRun(w, run, runRoom);
                    // After is a block in braces, so a guard in front of it covers all its
                    // statements.
                    w.Line(guard is null ? step.After : $"if ({guard}) {step.After}");
                }
            }
            // The end marker joins the last run, so even a record without members has one run to
            // flush and its reader finds an EndStruct.
            run.Add($"n += {Writer}.PutEndStruct(ref {RunAt});");
            runRoom.Add($"{Writer}.EndStructRoom");
            FlushRun(w, run, runRoom);
            w.Close();
            w.Line();

            w.Line(Never);
            w.Open($"public static void MetaDeserialize(ref {Ctx} context, {Reader} reader, {Wire} wireType, out {typeName} value)");
            if (isStruct)
            {
                w.Line($"{Tws}.ExpectWireType(reader, typeof({typeName}), wireType, {Wire}.Struct);");
                // An out parameter must be assigned before it can be passed by ref. Members
                // missing from the data keep these default values.
                w.Line("value = default;");
                w.Line("MetaDeserializeMembers(ref context, reader, ref value);");
            }
            else
            {
                w.Line($"{Tws}.ExpectWireType(reader, typeof({typeName}), wireType, {Wire}.NullableStruct);");
                w.Open("if (reader.ReadVarInt() == 0)");
                w.Line("value = null;");
                w.Line("return;");
                w.Close();
                // Members missing from the data keep what the constructor and field initialisers
                // gave them. The type therefore needs a parameterless constructor.
                w.Line($"{typeName} instance = new {typeName}();");
                w.Line("MetaDeserializeMembers(ref context, reader, instance);");
                w.Line("value = instance;");
            }
            w.Close();
            w.Line();

            EmitDeserializeMembers(w, record, members, valueParam);

            // Only records that can hold references get these two methods. For a record compiled
            // elsewhere, ShapeHoldsRefs takes the presence of MetaResolveMetaRefs as the answer,
            // so the name is relied on across assemblies.
            if (refs)
            {
                w.Line();
                w.Line(Never);
                w.Open($"public static void MetaResolveMetaRefs(ref {Ctx} context, ref {typeName} value)");
                if (!isStruct)
                    w.Line("if (value is null) return;");
                w.Line("MetaResolveMembersMetaRefs(ref context, ref value);");
                w.Close();
                w.Line();
                w.Line(Never);
                w.Open($"public static void MetaResolveMembersMetaRefs(ref {Ctx} context, ref {typeName} value)");
                foreach (Member member in members.Where(m => m.Shape.CanHoldRefs))
                {
                    // The block gives each member its own item variable. A property cannot be
                    // passed by ref and resolving can replace the value, so it is copied out,
                    // resolved and stored back.
                    w.Open("");
                    w.Line($"{member.Shape.TypeName} item = value.{member.Name};");
                    w.Line(ResolveCall(member.Shape, "item"));
                    w.Line($"value.{member.Name} = item;");
                    w.Close();
                }
                w.Close();
            }

            w.CloseAll(opened);
            _output.AddSource(TypeKinds.HintName(record) + ".MetaSerializer.g.cs", w.ToString());

            // Registration: the record's own handler, and its place under every abstract base.
            string resolve = refs ? typeName + ".MetaResolveMetaRefs" : "null";
            // A configuration row is written as its key wherever a member holds it, so its handler
            // uses the DirectRef functions, and the functions for the row's own members go into
            // TableRow. Classify also enters the row in _instances, so the DirectRef functions
            // exist even when no member uses the row.
            if (FindConfigKeyType(record) != null)
            {
                Shape direct = Classify(record);
                string resolveMembers = refs ? typeName + ".MetaResolveMembersMetaRefs" : "null";
                registration.Add($"{Ser}.MetaSerializerTypeRegistry.Register(new {Ser}.MetaTypeHandler<{typeName}>({Wire}.{direct.Wire}, {_gen}.Serialize_{direct.Mangled}, {_gen}.Deserialize_{direct.Mangled}, null) {{ TableRow = new {Ser}.MetaTableRowFunctions<{typeName}>(static () => new {typeName}(), {typeName}.MetaSerializeMembers, {typeName}.MetaDeserializeMembers, {resolveMembers}) }});", record);
            }
            else if (isStruct)
            {
                registration.Add($"{Ser}.MetaSerializerTypeRegistry.Register(new {Ser}.MetaTypeHandler<{typeName}>({Wire}.Struct, {typeName}.MetaSerialize, {typeName}.MetaDeserialize, {resolve}));", record);
            }
            else
            {
                registration.Add($"{Ser}.MetaSerializerTypeRegistry.Register(new {Ser}.MetaTypeHandler<{typeName}>({Wire}.NullableStruct, {typeName}.MetaSerialize, {typeName}.MetaDeserialize, {resolve}));", record);
            }

            AttributeData? derivedAttribute = record.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == MetaSerializerGenerator.DerivedAttribute);
            List<INamedTypeSymbol> bases = AbstractBases(record).ToList();
            if (derivedAttribute != null)
            {
                // A missing or non-integer argument counts as 0, which the test for a positive
                // code then rejects.
                int code = derivedAttribute.ConstructorArguments.Length > 0 && derivedAttribute.ConstructorArguments[0].Value is int c ? c : 0;
                // The tests form one chain, so a record gets at most one of these reports, and it
                // is registered under its bases only when none applies.
                if (isStruct)
                    Report(Diagnostics.InvalidDerived, record, record.ToDisplayString(), "a derived type of an abstract base must be a class");
                else if (code <= 0)
                    Report(Diagnostics.InvalidDerived, record, record.ToDisplayString(), "its type code must be positive");
                else if (bases.Count == 0)
                    Report(Diagnostics.InvalidDerived, record, record.ToDisplayString(), "it has no abstract class or interface marked [MetaSerializable]");
                else
                {
                    // The record is registered under each of its bases with the same code. The
                    // lambdas cast the value, because the registered functions are typed by the
                    // base.
                    foreach (INamedTypeSymbol baseType in bases)
                    {
                        string b = baseType.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
                        // A ref to the base type cannot be passed as a ref to the derived type, so
                        // a local takes its place. Nothing is copied back: the members change on
                        // the instance, which stays the same object.
                        string resolveDerived = refs
                            ? $"static (ref {Ctx} context, ref {b} value) => {{ {typeName} derived = ({typeName})value; {typeName}.MetaResolveMembersMetaRefs(ref context, ref derived); }}"
                            : "null";
                        registration.Add($"{Ser}.MetaSerializerTypeRegistry.RegisterDerived<{b}>({code}, typeof({typeName}), static () => new {typeName}(), "
                            + $"static (ref {Ctx} context, {Writer} writer, {b} value) => {typeName}.MetaSerializeMembers(ref context, writer, ({typeName})value), "
                            + $"static (ref {Ctx} context, {Reader} reader, {b} value) => {typeName}.MetaDeserializeMembers(ref context, reader, ({typeName})value), "
                            + resolveDerived + ");", record, baseType);
                    }
                }
            }
        }

        /// <summary>
        /// Emits the body decoder: a straight chain for members in the written order, a general
        /// loop for the rest, then the decode hooks. The nesting level entered at the start is left
        /// before the hooks run.
        /// </summary>
        private void EmitDeserializeMembers(SourceWriter w, INamedTypeSymbol record, List<Member> members, string valueParam)
        {
            w.Line(Never);
            w.Open($"public static void MetaDeserializeMembers(ref {Ctx} context, {Reader} reader, {valueParam})");
            w.Line("reader.EnterNesting();");
            int chained = EmitMembersInOrder(w, members);
            // EmitMembersInOrder emits the jump to the end label under the same condition. The two
            // must agree, or the jump has no label.
            bool chainedToEnd = chained > 0 && chained == members.Count;
            // Jumps to this label come only from the chain; without a chain it would be an
            // unreferenced label, which draws a compiler warning.
            if (chained > 0)
                w.Line("members:");
            w.Open("while (true)");
            w.Line($"{Wire} wireType = reader.ReadMemberHeader(out int tag);");
            // Stands before the switch, because a break inside the switch would leave only the
            // switch and not the loop.
            w.Line($"if (wireType == {Wire}.EndStruct) break;");
            w.Open("switch (tag)");
            foreach (Member member in members)
            {
                w.Line($"case {member.Tag}:");
                w.Open("");
                // An excluded member found in the data goes to the default case, which skips its
                // bytes and leaves the value as it was.
                if (member.Flags != 0)
                    w.Line($"if ((context.ExcludeFlags & (global::Qv.Shared.Serialization.MetaMemberFlags){member.Flags}) != 0) goto default;");
                if (member.FailureHandler == null)
                {
                    // A property cannot be an out argument, so the value goes through a local.
                    // This also leaves the member unchanged when decoding throws.
                    w.Line($"{member.Shape.TypeName} item;");
                    w.Line(ReadCall(member.Shape, "wireType", "item"));
                    w.Line($"value.{member.Name} = item;");
                }
                else
                {
                    // The offset lies just after the member header, where the value begins. The
                    // depth is kept because a decoder that throws halfway may have entered nesting
                    // that it never left.
                    w.Line("int startOffset = reader.Offset;");
                    w.Line("int depth = reader.Depth;");
                    w.Open("try");
                    w.Line($"{member.Shape.TypeName} item;");
                    w.Line(ReadCall(member.Shape, "wireType", "item"));
                    w.Line($"value.{member.Name} = item;");
                    w.Close();
                    // The handler gets the value's bytes, the error and the resolver. What it
                    // returns becomes the member's value, and decoding goes on with the next
                    // member.
                    w.Open("catch (global::System.Exception error)");
                    w.Line("reader.RestoreDepth(depth);");
                    w.Line($"byte[] payload = {Tws}.ReadBytesForWireObjectStartingAt(reader, wireType, startOffset);");
                    w.Line($"value.{member.Name} = {member.FailureHandler}(new {Ser}.MetaMemberDeserializationFailureParams(payload, error, context.Resolver));");
                    w.Close();
                }
                w.Line("break;");
                w.Close();
            }
            // An unknown tag is skipped by its wire type, so data with members that this record
            // does not have can still be decoded.
            w.Line("default:");
            w.Line($"    {Tws}.SkipWireType(reader, wireType);");
            w.Line("    break;");
            w.Close();
            w.Close();
            if (chainedToEnd)
                w.Line("end:");
            w.Line("reader.ExitNesting();");
            // Hooks run last, when the members are set. As they belong to MetaDeserializeMembers,
            // they also run for derived types and table rows, which do not pass through
            // MetaDeserialize.
            foreach (IMethodSymbol hook in Hooks(record))
            {
                if (hook.Parameters.Length == 0)
                    w.Line($"value.{hook.Name}();");
                else
                    w.Line($"value.{hook.Name}(new {Ser}.MetaOnDeserializedParams(context.Resolver, context.LogicVersion));");
            }
            w.Close();
        }

        /// <summary>
        /// The members as the encoder writes them, each taken at once while the next two bytes are the
        /// header it would write (its wire type, then its tag in one byte): no dispatch on the tag, and the
        /// wire type's check is on a constant. The first header that differs (another order, an unknown
        /// member, a member left out, a tag of two bytes) goes on in the general loop, which takes every
        /// member exactly as this did; so does a member with a failure handler. Returns how many members
        /// the chain takes; when that is all of them, it ends with the end of the list.
        /// </summary>
        private int EmitMembersInOrder(SourceWriter w, List<Member> members)
        {
            // Counts a prefix of the members and not a selection: the chain ends at the first
            // member it cannot take, even if a later one would qualify.
            int chained = 0;
            foreach (Member member in members)
            {
                // Zigzag form of the tag: tag 5 becomes 10 (0x0A) and tag 63 becomes 126 (0x7E),
                // both one byte. Tag 64 becomes 128 (0x80), needs a second byte and ends the
                // chain.
                uint zigzag = (uint)((member.Tag << 1) ^ (member.Tag >> 31));
                if (member.FailureHandler != null || zigzag >= 0x80)
                    break;
                // The low byte is the wire type and the high byte the tag, 0x0A for tag 5.
                // MemberWrite and RunWrite build the same number; if they drifted apart, decoding
                // would leave the chain for the loop at once.
                string header = $"(ushort)((int){Wire}.{member.Shape.Wire} | 0x{zigzag:X2} << 8)";
                // For an excluded member the jump comes before its header is tried, and the loop
                // skips the value if it is there. The loop reads the header itself, so a failed
                // TryReadMemberHeader has to leave the reader's position as it was.
                w.Line(member.Flags != 0
                    ? $"if ((context.ExcludeFlags & (global::Qv.Shared.Serialization.MetaMemberFlags){member.Flags}) != 0 || !reader.TryReadMemberHeader({header})) goto members;"
                    : $"if (!reader.TryReadMemberHeader({header})) goto members;");
                w.Open("");
                w.Line($"{member.Shape.TypeName} item;");
                w.Line(ReadCall(member.Shape, $"{Wire}.{member.Shape.Wire}", "item"));
                w.Line($"value.{member.Name} = item;");
                w.Close();
                chained++;
            }
            // A chain that stopped early hands the rest to the loop. After a complete chain the
            // end marker leads past the loop; anything else there, such as a member with an
            // unknown tag, falls through into it.
            if (chained > 0 && chained < members.Count)
                w.Line("goto members;");
            else if (chained > 0)
                w.Line("if (reader.TryReadEndStruct()) goto end;");
            return chained;
        }

        /// <summary>
        /// Yields the decode hooks of the record and its base classes, base first, so a derived
        /// hook sees the work of its base's hook. This is an iterator, so invalid hooks are
        /// reported only while the caller enumerates it.
        /// </summary>
        private IEnumerable<IMethodSymbol> Hooks(INamedTypeSymbol record)
        {
            List<INamedTypeSymbol> chain = new List<INamedTypeSymbol>();
            for (INamedTypeSymbol? t = record; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
                chain.Insert(0, t);
            foreach (INamedTypeSymbol t in chain)
            {
                // Within one type the hooks follow their position in the source text; a method
                // without a location counts as position 0.
                foreach (IMethodSymbol method in t.GetMembers().OfType<IMethodSymbol>().OrderBy(m => m.Locations.FirstOrDefault()?.SourceSpan.Start ?? 0))
                {
                    if (!method.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Qv.Shared.Serialization.MetaOnDeserializedAttribute"))
                        continue;
                    // The generated code calls a hook on the instance, with no argument or with
                    // the one parameter object it builds itself, so it has no way to call another
                    // signature.
                    bool valid = !method.IsStatic && (method.Parameters.Length == 0
                        || (method.Parameters.Length == 1 && method.Parameters[0].Type.ToDisplayString() == "Qv.Shared.Serialization.MetaOnDeserializedParams"));
                    if (!valid)
                    {
                        Report(Diagnostics.InvalidHook, method, method.Name, t.ToDisplayString(), "a decode hook is an instance method taking nothing or one MetaOnDeserializedParams");
                        continue;
                    }
                    yield return method;
                }
            }
        }

        /// <summary>
        /// Gathers the tagged members of the record and its base classes. A member that fails a
        /// test is reported and dropped while the walk goes on, so one build shows the problems of
        /// several members.
        /// </summary>
        private List<Member> CollectMembers(INamedTypeSymbol record)
        {
            List<Member> members = new List<Member>();
            // Tags share one space across the inheritance chain. The walk starts at the record
            // itself, so of two members with the same tag the derived one is kept and the base one
            // is reported.
            Dictionary<int, Member> byTag = new Dictionary<int, Member>();
            for (INamedTypeSymbol? t = record; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
            {
                foreach (ISymbol symbol in t.GetMembers())
                {
                    AttributeData? tagAttribute = symbol.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == "Qv.Shared.Serialization.MetaMemberAttribute");
                    if (tagAttribute == null)
                        continue;
                    // A tagged symbol that is neither a field nor a property has no type to
                    // serialize and is passed over without a report.
                    ITypeSymbol? type = symbol is IFieldSymbol field ? field.Type : symbol is IPropertySymbol property ? property.Type : null;
                    if (type == null)
                        continue;
                    // A missing argument gives tag 0, which the next test reports; missing flags
                    // give 0, which means no exclusion. An enumeration argument arrives as its
                    // underlying number.
                    int tag = tagAttribute.ConstructorArguments.Length > 0 && tagAttribute.ConstructorArguments[0].Value is int tagValue ? tagValue : 0;
                    int flags = tagAttribute.ConstructorArguments.Length > 1 && tagAttribute.ConstructorArguments[1].Value is int flagValue ? flagValue : 0;
                    if (tag <= 0)
                    {
                        Report(Diagnostics.InvalidTag, symbol, symbol.Name, record.ToDisplayString(), tag.ToString());
                        continue;
                    }
                    // The decoder assigns the member after the object is constructed, which a
                    // readonly field, a constant or an init-only setter does not allow.
                    bool settable = symbol is IFieldSymbol f ? !f.IsReadOnly && !f.IsConst
                        : symbol is IPropertySymbol p && p.SetMethod != null && !p.SetMethod.IsInitOnly;
                    if (!settable || symbol.IsStatic)
                    {
                        Report(Diagnostics.UnsupportedType, symbol, symbol.Name, record.ToDisplayString(), type.ToDisplayString(), "a serialized member must be a settable instance field or property (not static, readonly or init-only)");
                        continue;
                    }
                    // The generated code sits in the record's own type, so it reaches the record's
                    // private members but not those of a base class.
                    if (!SymbolEqualityComparer.Default.Equals(t, record) && symbol.DeclaredAccessibility == Accessibility.Private)
                    {
                        Report(Diagnostics.UnsupportedType, symbol, symbol.Name, record.ToDisplayString(), type.ToDisplayString(), "a member of a base type must not be private");
                        continue;
                    }
                    string? handler = null;
                    AttributeData? failure = symbol.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == "Qv.Shared.Serialization.MetaOnMemberDeserializationFailureAttribute");
                    if (failure != null && failure.ConstructorArguments.Length > 0 && failure.ConstructorArguments[0].Value is string methodName)
                    {
                        // The method is looked up on the type that declares the member, not on the
                        // derived record, and has to be static with one parameter. If none is
                        // found, the error is reported and the member stays in the list without a
                        // handler.
                        IMethodSymbol? method = t.GetMembers(methodName).OfType<IMethodSymbol>().FirstOrDefault(m => m.IsStatic && m.Parameters.Length == 1);
                        if (method == null)
                            Report(Diagnostics.InvalidHook, symbol, symbol.Name, record.ToDisplayString(), $"no static method {methodName}(MetaMemberDeserializationFailureParams) on {t.ToDisplayString()}");
                        else
                            handler = t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat) + "." + methodName;
                    }
                    Member member = new Member(symbol, type, tag, flags, handler);
                    // Classified after the tests above, so that a member they reject adds no shape
                    // and no instance.
                    member.Shape = Classify(type);
                    if (member.Shape.Kind == ShapeKind.Unsupported)
                    {
                        Report(Diagnostics.UnsupportedType, symbol, symbol.Name, record.ToDisplayString(), type.ToDisplayString(), member.Shape.Reason ?? "unknown type");
                        continue;
                    }
                    if (byTag.TryGetValue(tag, out Member? other))
                    {
                        Report(Diagnostics.DuplicateTag, symbol, tag.ToString(), record.ToDisplayString(), other.Name, symbol.Name);
                        continue;
                    }
                    byTag[tag] = member;
                    members.Add(member);
                }
            }
            // Ascending tag order is the order in which members are written, and the decoder's
            // chain expects it. Tags are unique by now, so the unstable sort has no ties to
            // disturb.
            members.Sort((a, b) => a.Tag.CompareTo(b.Tag));
            return members;
        }

        // Whether a record can hold configuration references, directly or deeper: a fixed point over
        // all records of the compilation, since records may contain each other.
        private void ComputeRecordRefs(List<INamedTypeSymbol> records)
        {
            // Records start as false and only ever change to true, so the loop ends. Take A
            // holding a B that holds a MetaRef, with A first: the first pass sets B, the second
            // sets A, and the third changes nothing.
            foreach (INamedTypeSymbol record in records)
                _recordRefs[record] = false;
            bool changed = true;
            while (changed)
            {
                changed = false;
                foreach (INamedTypeSymbol record in records)
                {
                    // Abstract records have no member list and stay false here. That has no
                    // effect, because ShapeHoldsRefs answers true for an abstract shape without
                    // looking the record up.
                    if (_recordRefs[record] || !_members.TryGetValue(record, out List<Member>? members))
                        continue;
                    if (members.Any(m => ShapeHoldsRefs(m.Shape)))
                    {
                        _recordRefs[record] = true;
                        changed = true;
                    }
                }
            }
            // Stores the answer on the shapes known so far; a shape classified later, while
            // emitting, gets its answer in EmitInstances.
            foreach (Shape shape in _shapes.Values)
                shape.CanHoldRefs = ShapeHoldsRefs(shape);
        }

        /// <summary>
        /// Tells whether a value of this shape may need the reference pass. Elements and dictionary
        /// values are followed to any depth; dictionary keys are not, because Collection refuses
        /// keys that hold references.
        /// </summary>
        private bool ShapeHoldsRefs(Shape shape)
        {
            switch (shape.Kind)
            {
                case ShapeKind.MetaRef:
                // A member typed as an abstract base may hold a derived object with references,
                // which cannot be seen from the base, so it takes part in the pass.
                case ShapeKind.Abstract:
                    return true;
                case ShapeKind.RecordClass:
                case ShapeKind.RecordStruct:
                {
                    INamedTypeSymbol type = (INamedTypeSymbol)shape.Type;
                    if (_recordRefs.TryGetValue(type, out bool refs))
                        return refs;
                    // Not a record of this run, so its compiled type has to tell: EmitRecord adds
                    // this method only to records that can hold references.
                    return type.GetMembers("MetaResolveMetaRefs").Length > 0;
                }
                case ShapeKind.List:
                case ShapeKind.Array:
                case ShapeKind.Nullable:
                    return ShapeHoldsRefs(shape.Element!);
                case ShapeKind.Dictionary:
                    return ShapeHoldsRefs(shape.Value!);
                // Direct references end up here as well: their decoder looks the row up at once
                // and leaves nothing for a later pass.
                default:
                    return false;
            }
        }

        /// <summary>
        /// Finds the bases under which a derived record is registered: marked abstract classes from
        /// the nearest outwards, then marked interfaces, inherited ones included. An unmarked class
        /// in between does not stop the walk.
        /// </summary>
        private IEnumerable<INamedTypeSymbol> AbstractBases(INamedTypeSymbol record)
        {
            for (INamedTypeSymbol? t = record.BaseType; t != null; t = t.BaseType)
            {
                if (t.IsAbstract && HasSerializable(t))
                    yield return t;
            }
            foreach (INamedTypeSymbol i in record.AllInterfaces)
            {
                if (HasSerializable(i))
                    yield return i;
            }
        }

        /// <summary>
        /// Looks at attributes written on the type itself; GetAttributes does not return those of a
        /// base class.
        /// </summary>
        private static bool HasSerializable(INamedTypeSymbol type) =>
            type.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == MetaSerializerGenerator.SerializableAttribute);

        private static bool HasDerived(INamedTypeSymbol type) =>
            type.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == MetaSerializerGenerator.DerivedAttribute);

        /// <summary>
        /// True when the type and each type it is nested in are partial in all their declarations.
        /// A type from a referenced assembly has no declaration to look at and gives false.
        /// </summary>
        internal static bool IsPartialAll(INamedTypeSymbol type)
        {
            for (INamedTypeSymbol? t = type; t != null; t = t.ContainingType)
            {
                // The length test is needed because All is true for an empty list.
                bool partial = t.DeclaringSyntaxReferences.Length > 0 && t.DeclaringSyntaxReferences.All(r =>
                    r.GetSyntax() is TypeDeclarationSyntax declaration && declaration.Modifiers.Any(SyntaxKind.PartialKeyword));
                if (!partial)
                    return false;
            }
            return true;
        }

        /// <summary>The key type K of a configuration row type implementing IGameConfigData&lt;K&gt;, else null.</summary>
        private ITypeSymbol? FindConfigKeyType(INamedTypeSymbol type)
        {
            // Structs and interfaces do not count as rows, even when they implement the row
            // interface.
            if (_configDataInterface == null || type.TypeKind != TypeKind.Class)
                return null;
            // Comparing open definitions matches the interface whatever its key type, and
            // AllInterfaces also covers one implemented by a base class. Of several matches the
            // first decides the key.
            INamedTypeSymbol? data = type.AllInterfaces.FirstOrDefault(i => SymbolEqualityComparer.Default.Equals(i.OriginalDefinition, _configDataInterface));
            return data?.TypeArguments[0];
        }

        // ---- shapes ----

        public Shape Classify(ITypeSymbol type)
        {
            // Equal types share one Shape object, so a flag set on it later, such as CanHoldRefs,
            // is seen by each member of that type.
            if (_shapes.TryGetValue(type, out Shape? known))
                return known;
            Shape shape = ClassifyNew(type);
            _shapes[type] = shape;
            // Shapes that need generated functions of their own are queued here for EmitInstances.
            if (shape.IsInstance && !_instances.ContainsKey(shape.TypeName))
                _instances[shape.TypeName] = shape;
            return shape;
        }

        /// <summary>
        /// Tries one form after another, and the order decides for a type that fits several. A
        /// class that is both a typed string id and marked as serializable, for example, is written
        /// as text and not as a record.
        /// </summary>
        private Shape ClassifyNew(ITypeSymbol type)
        {
            if (type is IArrayTypeSymbol array)
            {
                if (array.Rank != 1)
                    return Unsupported(type, "multi-dimensional arrays have no form");
                // Arrays of these four element types have ready functions in the shared
                // TypeSerializer class; other arrays get generated ones through Collection.
                switch (array.ElementType.SpecialType)
                {
                    case SpecialType.System_Byte: return Builtin(type, "ByteArray", "Bytes");
                    case SpecialType.System_Int32: return Builtin(type, "Int32Array", "ValueCollection");
                    case SpecialType.System_UInt32: return Builtin(type, "UInt32Array", "ValueCollection");
                    case SpecialType.System_String: return Builtin(type, "StringArray", "ValueCollection");
                }
                return Collection(type, ShapeKind.Array, "ValueCollection", element: array.ElementType);
            }
            if (!(type is INamedTypeSymbol named))
                return Unsupported(type, "type parameters and pointers have no form");

            // Special types without a case, such as decimal and DateTime, fall through the later
            // tests and end as unsupported.
            switch (named.SpecialType)
            {
                case SpecialType.System_Boolean: return Builtin(type, "Boolean", "VarInt");
                case SpecialType.System_SByte: return Builtin(type, "SByte", "VarInt");
                case SpecialType.System_Byte: return Builtin(type, "Byte", "VarInt");
                case SpecialType.System_Int16: return Builtin(type, "Int16", "VarInt");
                case SpecialType.System_UInt16: return Builtin(type, "UInt16", "VarInt");
                case SpecialType.System_Char: return Builtin(type, "Char", "VarInt");
                case SpecialType.System_Int32: return Builtin(type, "Int32", "VarInt");
                case SpecialType.System_UInt32: return Builtin(type, "UInt32", "VarInt");
                case SpecialType.System_Int64: return Builtin(type, "Int64", "VarInt");
                case SpecialType.System_UInt64: return Builtin(type, "UInt64", "VarInt");
                case SpecialType.System_Single: return Builtin(type, "Single", "Float32");
                case SpecialType.System_Double: return Builtin(type, "Double", "Float64");
                case SpecialType.System_String: return Builtin(type, "String", "String");
            }

            if (named.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T)
            {
                // The inner type is classified first because its wire type decides the optional
                // one: MetaTime is Struct, so MetaTime? becomes NullableStruct. An unsupported
                // inner type has the wire type Invalid, finds no entry and fails here as well.
                Shape inner = Classify(named.TypeArguments[0]);
                if (!s_nullablePartners.TryGetValue(inner.Wire, out string? partner))
                    return Unsupported(type, "only scalars, enumerations and structs with the Struct form can be optional");
                Shape optional = new Shape(ShapeKind.Nullable, type, partner) { Element = inner };
                // For int? this gives Nullable_Int32_, so the emitted writer is named
                // Serialize_Nullable_Int32_.
                optional.Mangled = "Nullable_" + inner.Mangled + "_";
                return optional;
            }

            if (named.TypeKind == TypeKind.Enum)
            {
                // Only long and ulong need the 64-bit calls; the values of a smaller underlying
                // type fit into the 32 bits of an int.
                SpecialType underlying = named.EnumUnderlyingType?.SpecialType ?? SpecialType.System_Int32;
                return new Shape(ShapeKind.Enum, type, "VarInt")
                {
                    Mangled = MangledName(named),
                    LongEnum = underlying == SpecialType.System_Int64 || underlying == SpecialType.System_UInt64,
                };
            }

            // The display form of an open definition includes the names of its type parameters, so
            // the cases below depend on them: renaming TItem in MetaRef would stop that case from
            // matching.
            string definition = named.OriginalDefinition.ToDisplayString();
            if (s_builtinsByName.TryGetValue(definition, out (string Name, string Wire) builtin))
                return Builtin(type, builtin.Name, builtin.Wire);

            switch (definition)
            {
                case "Qv.Shared.Serialization.MetaRef<TItem>":
                {
                    // The referenced type must have a key type, because a reference is written as
                    // nothing but its row's key and takes over that key's wire type.
                    if (!(named.TypeArguments[0] is INamedTypeSymbol row) || FindConfigKeyType(row) is not ITypeSymbol key)
                        return Unsupported(type, "the referenced type must be a configuration row implementing IGameConfigData<TKey>");
                    Shape keyShape = Classify(key);
                    Shape reference = new Shape(ShapeKind.MetaRef, type, keyShape.Wire) { Key = keyShape };
                    reference.Mangled = "MetaRef_" + MangledName(row) + "_";
                    return reference;
                }
                case "Qv.Shared.Serialization.TupleKey<TK1, TK2>":
                    return Collection(type, ShapeKind.TupleKey, "NullableStruct", key: named.TypeArguments[0], value: named.TypeArguments[1]);
                case "System.Collections.Generic.List<T>":
                    return Collection(type, ShapeKind.List, "ValueCollection", element: named.TypeArguments[0]);
                // Both dictionary types share one kind and the same emitted code; their mangled
                // names keep the functions apart.
                case "Qv.Shared.Collections.OrderedDictionary<TKey, TValue>":
                case "System.Collections.Generic.Dictionary<TKey, TValue>":
                    return Collection(type, ShapeKind.Dictionary, "KeyValueCollection", key: named.TypeArguments[0], value: named.TypeArguments[1]);
                case "Qv.Shared.Collections.OrderedSet<T>":
                    return Collection(type, ShapeKind.OrderedSet, "ValueCollection", element: named.TypeArguments[0]);
                case "System.Collections.Generic.SortedSet<T>":
                    return Collection(type, ShapeKind.SortedSet, "ValueCollection", element: named.TypeArguments[0]);
            }

            if (TypeKinds.IsStringId(named))
                return new Shape(ShapeKind.StringId, type, "String") { Mangled = MangledName(named) };

            // A type marked only as derived is accepted too, so a member can be typed as the
            // concrete class and not just as its base.
            if (HasSerializable(named) || HasDerived(named))
            {
                if (named.IsGenericType)
                    return Unsupported(type, "generic records are not supported");
                // A concrete row used as a member is stored as its key and not as its body. An
                // abstract row type goes on to the Abstract form below.
                if (FindConfigKeyType(named) is ITypeSymbol key && !named.IsAbstract)
                {
                    Shape keyShape = Classify(key);
                    return new Shape(ShapeKind.DirectRef, type, keyShape.Wire) { Key = keyShape, Mangled = MangledName(named) };
                }
                if (named.IsAbstract || named.TypeKind == TypeKind.Interface)
                    return new Shape(ShapeKind.Abstract, type, "AbstractStruct") { Mangled = MangledName(named) };
                if (named.TypeKind == TypeKind.Struct)
                    return new Shape(ShapeKind.RecordStruct, type, "Struct") { Mangled = MangledName(named) };
                return new Shape(ShapeKind.RecordClass, type, "NullableStruct") { Mangled = MangledName(named) };
            }

            return Unsupported(type, "it is not a built-in type, an enumeration, a typed string id, a supported collection or a type marked [MetaSerializable]");
        }

        /// <summary>
        /// Builds the shape of a type that has parts, and refuses it when a part has no form or
        /// cannot serve as a key. The calls to Classify take care of nesting, such as a list of
        /// lists.
        /// </summary>
        private Shape Collection(ITypeSymbol type, ShapeKind kind, string wire, ITypeSymbol? element = null, ITypeSymbol? key = null, ITypeSymbol? value = null)
        {
            Shape shape = new Shape(kind, type, wire);
            // Enter the shape before its parts, so that a record reached again through them finds it.
            _shapes[type] = shape;
            if (element != null)
                shape.Element = Classify(element);
            if (key != null)
                shape.Key = Classify(key);
            if (value != null)
                shape.Value = Classify(value);
            // The first bad part's own reason goes into the message, so a problem deep inside
            // nested collections is still named at the member. Unsupported then replaces the shape
            // that was entered above.
            Shape? bad = new[] { shape.Element, shape.Key, shape.Value }.FirstOrDefault(p => p != null && p.Kind == ShapeKind.Unsupported);
            if (bad != null)
                return Unsupported(type, $"its part {bad.Type.ToDisplayString()} has no form: {bad.Reason}");
            // Keys, set elements and tuple-key parts are hashed or compared, so they cannot change
            // in the reference pass and cannot be abstract.
            Shape?[] fixedParts = kind == ShapeKind.Dictionary ? new[] { shape.Key }
                : kind == ShapeKind.TupleKey ? new[] { shape.Key, shape.Value }
                : kind == ShapeKind.OrderedSet || kind == ShapeKind.SortedSet ? new[] { shape.Element }
                : new Shape?[0];
            if (fixedParts.Any(p => p != null && (ShapeHoldsRefs(p) || p.Kind == ShapeKind.Abstract)))
                return Unsupported(type, "keys, set elements and tuple-key parts cannot hold configuration references or abstract values");
            shape.Mangled = MangledName(type);
            return shape;
        }

        /// <summary>
        /// Stores the failure as the type's shape, so a later member of the same type gets the same
        /// reason without another attempt, and takes the type out of the instances to emit.
        /// </summary>
        private Shape Unsupported(ITypeSymbol type, string reason)
        {
            Shape shape = new Shape(ShapeKind.Unsupported, type, "Invalid") { Reason = reason };
            _shapes[type] = shape;
            _instances.Remove(shape.TypeName);
            return shape;
        }

        private static Shape Builtin(ITypeSymbol type, string name, string wire) =>
            new Shape(ShapeKind.Builtin, type, wire) { Builtin = name, Mangled = name };

        /// <summary>
        /// Builds an identifier from the type's name and its arguments, closing each argument list
        /// with an underscore. A Dictionary of string to List of int gives
        /// Dictionary_String_List_Int32__, where the last two underscores close the list and the
        /// dictionary.
        /// </summary>
        private static string MangledName(ITypeSymbol type)
        {
            if (type is IArrayTypeSymbol array)
                return MangledName(array.ElementType) + "Array";
            if (!(type is INamedTypeSymbol named))
                return Sanitize(type.Name);
            // The metadata name of a generic type ends in a backquote and its number of type
            // parameters. An identifier cannot hold that, so it is cut off.
            string name = named.SpecialType != SpecialType.None || named.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T
                ? named.MetadataName.Split('`')[0]
                : named.Name;
            // A nested type carries the names of its outer types: Item inside Outer becomes
            // Outer_Item and stays apart from a top-level Item.
            if (named.ContainingType != null)
                name = MangledName(named.ContainingType) + "_" + name;
            if (named.TypeArguments.Length > 0)
                name += "_" + string.Join("_", named.TypeArguments.Select(MangledName)) + "_";
            return name;
        }

        // ---- calls ----

        private string WriteCall(Shape shape, string value)
        {
            // The listed kinds have fixed targets. The default covers the optional, reference, key
            // and collection shapes, whose functions EmitInstance writes under the same mangled
            // name.
            switch (shape.Kind)
            {
                case ShapeKind.Builtin:
                    return $"{Ser}.TypeSerializer.Serialize_{shape.Builtin}(ref context, writer, {value});";
                case ShapeKind.Enum:
                    return shape.LongEnum ? $"writer.WriteVarLong((long)({value}));" : $"writer.WriteVarInt((int)({value}));";
                case ShapeKind.StringId:
                    // The null-conditional access passes a null id on as a null text.
                    return $"writer.WriteEncodedString(({value})?.Encoded);";
                case ShapeKind.RecordClass:
                case ShapeKind.RecordStruct:
                    return $"{shape.TypeName}.MetaSerialize(ref context, writer, {value});";
                case ShapeKind.Abstract:
                    return $"{Ser}.AbstractSerializer<{shape.TypeName}>.Serialize(ref context, writer, {value});";
                default:
                    return $"{_gen}.Serialize_{shape.Mangled}(ref context, writer, {value});";
            }
        }

        /// <summary>
        /// Counterpart of WriteCall; the two must treat the kinds alike. The wireType argument is
        /// an expression in the generated code: a variable read from the data, or a constant where
        /// the type is already settled. The result can hold two statements, so callers place it
        /// inside a block.
        /// </summary>
        private string ReadCall(Shape shape, string wireType, string target)
        {
            switch (shape.Kind)
            {
                case ShapeKind.Builtin:
                    return $"{Ser}.TypeSerializer.Deserialize_{shape.Builtin}(ref context, reader, {wireType}, out {target});";
                case ShapeKind.Enum:
                    return $"{Tws}.ExpectWireType(reader, typeof({shape.TypeName}), {wireType}, {Wire}.VarInt); "
                        + (shape.LongEnum ? $"{target} = ({shape.TypeName})reader.ReadVarLong();" : $"{target} = ({shape.TypeName})reader.ReadVarInt();");
                case ShapeKind.StringId:
                    return $"{Ser}.TypeSerializer.Deserialize_StringId<{shape.TypeName}>(ref context, reader, {wireType}, out {target});";
                case ShapeKind.RecordClass:
                case ShapeKind.RecordStruct:
                    return $"{shape.TypeName}.MetaDeserialize(ref context, reader, {wireType}, out {target});";
                case ShapeKind.Abstract:
                    return $"{Ser}.AbstractSerializer<{shape.TypeName}>.Deserialize(ref context, reader, {wireType}, out {target});";
                default:
                    return $"{_gen}.Deserialize_{shape.Mangled}(ref context, reader, {wireType}, out {target});";
            }
        }

        /// <summary>
        /// Callers ask only for shapes that can hold references; for other shapes the named
        /// function is not generated and the emitted call would not compile.
        /// </summary>
        private string ResolveCall(Shape shape, string target)
        {
            switch (shape.Kind)
            {
                case ShapeKind.RecordClass:
                case ShapeKind.RecordStruct:
                    return $"{shape.TypeName}.MetaResolveMetaRefs(ref context, ref {target});";
                case ShapeKind.Abstract:
                    return $"{Ser}.AbstractSerializer<{shape.TypeName}>.ResolveMetaRefs(ref context, ref {target});";
                default:
                    return $"{_gen}.ResolveMetaRefs_{shape.Mangled}(ref context, ref {target});";
            }
        }

        // A member's header and value. A header whose tag is one VarInt byte (tags up to 63) is one
        // two-byte store, and the common scalars are written with it under one room check; a tag of
        // two bytes makes a header of one store.
        private string MemberWrite(Shape shape, int tag, string value)
        {
            // Zigzag form doubles a positive tag: 63 gives 126 and takes one byte, 64 gives 128
            // and takes two, 8192 gives 16384 (0x4000), takes three and is written byte by byte.
            uint zigzag = (uint)((tag << 1) ^ (tag >> 31));
            if (zigzag >= 0x4000)
                return HeaderBytes(shape.Wire, tag) + " " + WriteCall(shape, value);
            if (zigzag >= 0x80)
            {
                // The tag's low seven bits go into the second byte, with 0x80 marking that another
                // follows, and the rest into the third. Tag 100 is 200 in zigzag form: 0x48 with
                // the mark is 0xC8, and 200 shifted right by 7 is 0x01.
                string header3 = $"(uint)((int){Wire}.{shape.Wire} | 0x{(zigzag & 0x7F) | 0x80:X2} << 8 | 0x{zigzag >> 7:X2} << 16)";
                switch (shape.Kind)
                {
                    case ShapeKind.Builtin when shape.Builtin is "SByte" or "Int16" or "Int32":
                        return $"writer.WriteMember3VarInt({header3}, {value});";
                    case ShapeKind.Builtin when shape.Builtin == "String":
                        return $"writer.WriteMember3String({header3}, {value});";
                    case ShapeKind.Enum when !shape.LongEnum:
                        return $"writer.WriteMember3VarInt({header3}, (int)({value}));";
                    case ShapeKind.StringId:
                        return $"writer.WriteMember3EncodedString({header3}, ({value})?.Encoded);";
                    case ShapeKind.RecordClass:
                        return PresentRecordWrite(shape, "WriteMember3Byte", header3, value);
                    case ShapeKind.DirectRef when shape.Key!.Kind == ShapeKind.StringId:
                    case ShapeKind.MetaRef when shape.Key!.Kind == ShapeKind.StringId:
                        return $"writer.WriteMember3EncodedString({header3}, {RefKeyEncoded(shape, value)});";
                }
                // Other kinds keep the single store for the header but write the value through
                // their own call.
                return $"writer.WriteHeader3({header3}); " + WriteCall(shape, value);
            }
            // The wire type is the low byte and the tag the high one, so storing the low byte
            // first gives the same order as HeaderBytes.
            string header = $"(ushort)((int){Wire}.{shape.Wire} | 0x{zigzag:X2} << 8)";
            switch (shape.Kind)
            {
                case ShapeKind.Builtin:
                    switch (shape.Builtin)
                    {
                        case "SByte":
                        case "Int16":
                        case "Int32":
                            return $"writer.WriteMemberVarInt({header}, {value});";
                        case "Int64":
                            return $"writer.WriteMemberVarLong({header}, {value});";
                        case "Boolean":
                            return $"writer.WriteMemberBoolean({header}, {value});";
                        case "String":
                            return $"writer.WriteMemberString({header}, {value});";
                        // These three types have the wire type Struct, yet the helper takes a
                        // single number: the milliseconds passed through TagOneSigned for the two
                        // time types, and Raw as it is for EntityId. RunWrite has to pass the same
                        // numbers.
                        case "MetaTime":
                            return $"writer.WriteMemberTagOneVarIntStruct({header}, {Writer}.TagOneSigned(({value}).MillisecondsSinceEpoch));";
                        case "MetaDuration":
                            return $"writer.WriteMemberTagOneVarIntStruct({header}, {Writer}.TagOneSigned(({value}).Milliseconds));";
                        case "EntityId":
                            return $"writer.WriteMemberTagOneVarIntStruct({header}, ({value}).Raw);";
                    }
                    // Other built-ins, UInt32 for example, have no combined form and leave the
                    // switch for the general line at the end.
                    break;
                case ShapeKind.Enum:
                    return shape.LongEnum
                        ? $"writer.WriteMemberVarLong({header}, (long)({value}));"
                        : $"writer.WriteMemberVarInt({header}, (int)({value}));";
                case ShapeKind.StringId:
                    return $"writer.WriteMemberEncodedString({header}, ({value})?.Encoded);";
                case ShapeKind.RecordClass:
                    return PresentRecordWrite(shape, "WriteMemberByte", header, value);
                // Only a string-id key can be joined with the header; references with another key
                // type go through their generated Serialize function.
                case ShapeKind.DirectRef when shape.Key!.Kind == ShapeKind.StringId:
                case ShapeKind.MetaRef when shape.Key!.Kind == ShapeKind.StringId:
                    return $"writer.WriteMemberEncodedString({header}, {RefKeyEncoded(shape, value)});";
            }
            return $"writer.WriteHeader({header}); " + WriteCall(shape, value);
        }

        // A reference by an id key, as its own Serialize writes it: no reference is -1, the null text's
        // byte, so the member is its header and the key's text in one step.
        private static string RefKeyEncoded(Shape shape, string value) =>
            shape.Kind == ShapeKind.DirectRef
                ? $"{value} is null ? null : ((({Ser}.IGameConfigData<{shape.Key!.TypeName}>){value}).ConfigKey)?.Encoded"
                : $"{value} is null ? null : (({shape.Key!.TypeName}){value}.KeyObject)?.Encoded";

        /// <summary>
        /// Position of the next byte in a run. The names at and n are locals that FlushRun
        /// declares, so this text is valid only inside the block it opens.
        /// </summary>
        private const string RunAt = "global::System.Runtime.CompilerServices.Unsafe.Add(ref at, n)";

        // A member inside a run: its Put form at the run's position, the room it may touch, and what
        // follows once the run is closed (a present record's body).
        private sealed class RunStep
        {
            public RunStep(string put, string room, string? after = null)
            {
                Put = put;
                Room = room;
                After = after;
            }

            /// <summary>
            /// Expression that writes the member and yields the number of bytes written.
            /// </summary>
            public string Put { get; }
            /// <summary>
            /// Expression for the bytes the Put call may touch; FlushRun adds these up before the
            /// first write.
            /// </summary>
            public string Room { get; }
            /// <summary>
            /// Statement that uses the writer once the run is flushed, or null when Put writes the
            /// whole member. InlineBody accepts only inner steps where this is null.
            /// </summary>
            public string? After { get; }
        }

        // The same bytes as MemberWrite for the members of a bounded size; null for the others.
        private static RunStep? RunWrite(Shape shape, int tag, string value)
        {
            // Uses the same tag limits as MemberWrite. A null result sends the caller there, so a
            // kind left out here is still written, only outside a run.
            uint zigzag = (uint)((tag << 1) ^ (tag >> 31));
            if (zigzag >= 0x4000)
                return null;
            if (zigzag >= 0x80)
            {
                string header3 = $"(uint)((int){Wire}.{shape.Wire} | 0x{(zigzag & 0x7F) | 0x80:X2} << 8 | 0x{zigzag >> 7:X2} << 16)";
                switch (shape.Kind)
                {
                    case ShapeKind.Builtin when shape.Builtin is "SByte" or "Int16" or "Int32":
                        return new RunStep($"{Writer}.PutMember3VarInt(ref {RunAt}, {header3}, {value})", $"{Writer}.MemberVarIntRoom");
                    case ShapeKind.Enum when !shape.LongEnum:
                        return new RunStep($"{Writer}.PutMember3VarInt(ref {RunAt}, {header3}, (int)({value}))", $"{Writer}.MemberVarIntRoom");
                    case ShapeKind.RecordClass:
                        return PresentRecordStep(shape, "PutMember3Byte", header3, value, $"{Writer}.Member3ByteRoom");
                }
                // Two-byte tags have fewer Put forms than one-byte tags: an Int64 or Boolean
                // member with tag 64 ends here and is left to MemberWrite.
                return null;
            }
            string header = $"(ushort)((int){Wire}.{shape.Wire} | 0x{zigzag:X2} << 8)";
            switch (shape.Kind)
            {
                case ShapeKind.Builtin:
                    switch (shape.Builtin)
                    {
                        case "SByte":
                        case "Int16":
                        case "Int32":
                            return new RunStep($"{Writer}.PutMemberVarInt(ref {RunAt}, {header}, {value})", $"{Writer}.MemberVarIntRoom");
                        case "Int64":
                            return new RunStep($"{Writer}.PutMemberVarLong(ref {RunAt}, {header}, {value})", $"{Writer}.MemberVarLongRoom");
                        case "Boolean":
                            return new RunStep($"{Writer}.PutMemberBoolean(ref {RunAt}, {header}, {value})", $"{Writer}.MemberBooleanRoom");
                        case "MetaTime":
                            return new RunStep($"{Writer}.PutMemberTagOneVarIntStruct(ref {RunAt}, {header}, {Writer}.TagOneSigned(({value}).MillisecondsSinceEpoch))", $"{Writer}.MemberTagOneVarIntStructRoom");
                        case "MetaDuration":
                            return new RunStep($"{Writer}.PutMemberTagOneVarIntStruct(ref {RunAt}, {header}, {Writer}.TagOneSigned(({value}).Milliseconds))", $"{Writer}.MemberTagOneVarIntStructRoom");
                        case "EntityId":
                            return new RunStep($"{Writer}.PutMemberTagOneVarIntStruct(ref {RunAt}, {header}, ({value}).Raw)", $"{Writer}.MemberTagOneVarIntStructRoom");
                    }
                    // Reached by strings and byte arrays, whose length has no bound, and by the
                    // built-ins that have no Put form above.
                    return null;
                case ShapeKind.Enum:
                    return shape.LongEnum
                        ? new RunStep($"{Writer}.PutMemberVarLong(ref {RunAt}, {header}, (long)({value}))", $"{Writer}.MemberVarLongRoom")
                        : new RunStep($"{Writer}.PutMemberVarInt(ref {RunAt}, {header}, (int)({value}))", $"{Writer}.MemberVarIntRoom");
                case ShapeKind.RecordClass:
                    return PresentRecordStep(shape, "PutMemberByte", header, value, $"{Writer}.MemberByteRoom");
                // An optional time joins a run only with a one-byte tag. With a longer one it goes
                // through MemberWrite, which writes a header and calls the generated optional
                // function, so both ways have to give the same value bytes.
                case ShapeKind.Nullable when shape.Element is { Kind: ShapeKind.Builtin, Builtin: "MetaTime" }:
                    return new RunStep($"{Writer}.PutMemberOptionalTime(ref {RunAt}, {header}, {value})", $"{Writer}.MemberOptionalTagOneVarIntStructRoom");
                case ShapeKind.Nullable when shape.Element is { Kind: ShapeKind.Builtin, Builtin: "MetaDuration" }:
                    return new RunStep($"{Writer}.PutMemberOptionalDuration(ref {RunAt}, {header}, {value})", $"{Writer}.MemberOptionalTagOneVarIntStructRoom");
            }
            return null;
        }

        // A record class member ends its run with its header and presence byte; its body follows the run.
        private static RunStep PresentRecordStep(Shape shape, string put, string header, string value, string room) =>
            new RunStep(
                $"{Writer}.{put}(ref {RunAt}, {header}, {value} is null ? (byte)0x00 : (byte)0x02)",
                room,
                $"{{ {shape.TypeName} member = {value}; if (member is not null) {shape.TypeName}.MetaSerializeMembers(ref context, writer, member); }}");

        // A present record member whose own members are all of a bounded size (a time and a count, an
        // activation's dates) has its body written inside the run, as its MetaSerializeMembers writes
        // it: no call and no room check of its own. False when a member of it is of another kind or
        // cannot be reached from here.
        private bool InlineBody(Member member, string? guard, List<string> run, List<string> runRoom)
        {
            // Only concrete records of this run have a member list. A record that is not partial
            // gets no generated methods, so its body is not inlined either.
            if (member.Shape.Kind != ShapeKind.RecordClass || !(member.Shape.Type is INamedTypeSymbol type)
                || !_members.TryGetValue(type, out List<Member>? inner) || !IsPartialAll(type))
                return false;
            // Collected apart from the run, so that returning false halfway leaves the caller's
            // run as it was.
            List<string> lines = new List<string>();
            List<string> rooms = new List<string>();
            foreach (Member field in inner)
            {
                if (!Reachable(field.Symbol))
                    return false;
                // The inner members are read from a local called member, which the block built
                // below declares.
                RunStep? step = RunWrite(field.Shape, field.Tag, "member." + field.Name);
                // Inlining goes one level deep: an inner record member brings an After statement,
                // and that would need the run closed in the middle.
                if (step is null || step.After is not null)
                    return false;
                // Inner members keep their own exclusion test, as in the record's
                // MetaSerializeMembers.
                string put = field.Flags != 0
                    ? $"if ((context.ExcludeFlags & (global::Qv.Shared.Serialization.MetaMemberFlags){field.Flags}) == 0) n += {step.Put};"
                    : $"n += {step.Put};";
                lines.Add(put);
                rooms.Add(step.Room);
            }
            // Ends the inner record only; the outer record's end marker is added by EmitRecord
            // after its last member.
            lines.Add($"n += {Writer}.PutEndStruct(ref {RunAt});");
            rooms.Add($"{Writer}.EndStructRoom");
            string open = $"{{ {member.Shape.TypeName} member = value.{member.Name}; if (member is not null) {{ ";
            // The body stands inside the null test, so a null member leaves just the presence byte
            // that the caller has put in the run. The outer guard is repeated because the presence
            // byte is a statement of its own.
            run.Add((guard is null ? "" : $"if ({guard}) ") + open + string.Join(" ", lines) + " } }");
            // The body's room counts even if the member turns out to be null. An int and a bool
            // inside it add MemberVarIntRoom, MemberBooleanRoom and EndStructRoom to what the
            // caller reserved for the header and presence byte.
            runRoom.AddRange(rooms);
            return true;
        }

        // Written from another type's code: not private or protected, nor a property whose getter is.
        private static bool Reachable(ISymbol symbol)
        {
            // A protected internal member is open to the whole assembly and passes; a private
            // protected one also needs inheritance and does not.
            static bool Open(Accessibility access) => access == Accessibility.Public || access == Accessibility.Internal || access == Accessibility.ProtectedOrInternal;
            if (!Open(symbol.DeclaredAccessibility))
                return false;
            // A getter can be less open than its property, and a property without a getter cannot
            // be read at all.
            return !(symbol is IPropertySymbol property) || (property.GetMethod is { } getter && Open(getter.DeclaredAccessibility));
        }

        // Writes the run's members under one room check of their rooms' sum, then moves the writer on once.
        private static void FlushRun(SourceWriter w, List<string> run, List<string> room)
        {
            // Happens when a member that cannot join a run comes first or follows another such
            // member; no code is emitted then.
            if (run.Count == 0)
                return;
            // The braces limit at and n to this run, so the next run in the same method can
            // declare them again.
            w.Open("");
            // Between this line and Advance the run must not write through the writer: at refers
            // to the buffer space handed out here, and the writer's own position has not moved
            // yet.
            w.Line($"ref byte at = ref writer.RoomFor({string.Join(" + ", room)});");
            w.Line("int n = 0;");
            foreach (string line in run)
                w.Line(line);
            w.Line("writer.Advance(n);");
            w.Close();
            // The caller goes on with the same two lists, so they have to be empty for the next
            // run.
            run.Clear();
            room.Clear();
        }

        // A record class member: its header and presence byte in one store, then its body; the same
        // bytes as the header followed by the record's own MetaSerialize.
        private static string PresentRecordWrite(Shape shape, string write, string header, string value) =>
            $"{{ {shape.TypeName} member = {value}; if (member is null) {{ writer.{write}({header}, 0x00); }} else {{ writer.{write}({header}, 0x02); {shape.TypeName}.MetaSerializeMembers(ref context, writer, member); }} }}";

        /// <summary>
        /// Emits a header byte by byte, for tags too long for the packed forms and for the parts of
        /// a tuple key. Seven bits go out at a time, lowest first, with 0x80 on all but the last:
        /// tag 8192 is 0x4000 in zigzag form and becomes 0x80, 0x80, 0x01.
        /// </summary>
        private static string HeaderBytes(string wire, int tag)
        {
            uint zigzag = (uint)((tag << 1) ^ (tag >> 31));
            StringBuilder text = new StringBuilder($"writer.WriteByte((byte){Wire}.{wire});");
            while (zigzag >= 0x80)
            {
                text.Append($" writer.WriteByte(0x{(zigzag & 0x7F) | 0x80:X2});");
                zigzag >>= 7;
            }
            text.Append($" writer.WriteByte(0x{zigzag:X2});");
            return text.ToString();
        }

        // ---- collection, reference and key instances ----

        private void EmitInstances(RegistrationSet registration)
        {
            SourceWriter w = SourceWriter.Header();
            w.Open("namespace " + _generatedNamespace);
            w.Line("/// <summary>Functions of the collection, reference and key instances used by this assembly's records.</summary>");
            w.Open("internal static partial class TypeSerializer");
            // Names of the instances already written. Shapes stay in _instances after they are
            // emitted, so this is what tells new ones from old.
            HashSet<string> done = new HashSet<string>();
            // Emitting may classify further parts, so loop until every instance is written.
            while (true)
            {
                // ToList takes a snapshot, so instances can be added while the inner loop runs.
                // Ordinal order keeps the output independent of culture and of the order of
                // classification.
                List<Shape> pending = _instances.Values.Where(s => !done.Contains(s.TypeName)).OrderBy(s => s.TypeName, System.StringComparer.Ordinal).ToList();
                if (pending.Count == 0)
                    break;
                foreach (Shape shape in pending)
                {
                    done.Add(shape.TypeName);
                    // Set here as well, for shapes that were classified after ComputeRecordRefs
                    // ran.
                    shape.CanHoldRefs = ShapeHoldsRefs(shape);
                    EmitInstance(w, shape);
                    // The text null means that the handler has no reference pass. EmitInstance
                    // leaves the function out under the same test, so a registered name has a
                    // function behind it.
                    string resolve = shape.CanHoldRefs ? $"{_gen}.ResolveMetaRefs_{shape.Mangled}" : "null";
                    // A configuration row's handler comes from EmitRecord, together with its table
                    // functions.
                    if (shape.Kind != ShapeKind.DirectRef)
                        registration.Add($"{Ser}.MetaSerializerTypeRegistry.Register(new {Ser}.MetaTypeHandler<{shape.TypeName}>({Wire}.{shape.Wire}, {_gen}.Serialize_{shape.Mangled}, {_gen}.Deserialize_{shape.Mangled}, {resolve}));", shape.Type);
                }
            }
            w.Close();
            w.Close();
            _output.AddSource("TypeSerializer.g.cs", w.ToString());
        }

        /// <summary>
        /// Writes Serialize_, Deserialize_ and, where references are possible, ResolveMetaRefs_ for
        /// one shape. The first two switches must mirror each other, because the reader expects the
        /// bytes in the order the writer puts them.
        /// </summary>
        private void EmitInstance(SourceWriter w, Shape shape)
        {
            string t = shape.TypeName;
            string m = shape.Mangled;
            w.Line();
            w.Open($"public static void Serialize_{m}(ref {Ctx} context, {Writer} writer, {t} value)");
            switch (shape.Kind)
            {
                case ShapeKind.Nullable:
                    // A null optional is the single byte 0x00; a present one is 0x02 followed by
                    // the inner value in its normal form.
                    w.Line("if (!value.HasValue) { writer.WriteByte(0x00); return; }");
                    w.Line("writer.WriteByte(0x02);");
                    w.Line(WriteCall(shape.Element!, "value.Value"));
                    break;
                case ShapeKind.DirectRef:
                    w.Line("if (value is null) { writer.WriteVarInt(-1); return; }");
                    // The cast to the interface lets ConfigKey be read even when the row
                    // implements it explicitly.
                    w.Line(WriteCall(shape.Key!, $"(({Ser}.IGameConfigData<{shape.Key!.TypeName}>)value).ConfigKey"));
                    break;
                case ShapeKind.MetaRef:
                    w.Line("if (value is null) { writer.WriteVarInt(-1); return; }");
                    w.Line(WriteCall(shape.Key!, $"({shape.Key!.TypeName})value.KeyObject"));
                    break;
                case ShapeKind.TupleKey:
                    w.Line("if (value is null) { writer.WriteByte(0x00); return; }");
                    w.Line("writer.WriteByte(0x02);");
                    // The two parts are written like record members with tags 1 and 2, whose bytes
                    // are 0x02 and 0x04, so the reader can accept them in either order.
                    w.Line(HeaderBytes(shape.Key!.Wire, 1));
                    w.Line(WriteCall(shape.Key!, "value.Key1"));
                    w.Line(HeaderBytes(shape.Value!.Wire, 2));
                    w.Line(WriteCall(shape.Value!, "value.Key2"));
                    // This literal ends the loop in the reader below, so it has to equal the value
                    // of WireDataType.EndStruct.
                    w.Line("writer.WriteByte(0x11);");
                    break;
                case ShapeKind.List:
                case ShapeKind.Array:
                case ShapeKind.OrderedSet:
                case ShapeKind.SortedSet:
                    // The count -1 marks null and keeps it apart from an empty collection, whose
                    // count is 0.
                    w.Line("if (value is null) { writer.WriteVarInt(-1); return; }");
                    // A list is walked over its storage (its enumerator's step is a call with a version
                    // check), and the count written is that of the storage walked.
                    if (shape.Kind == ShapeKind.List)
                        w.Line($"global::System.Span<{shape.Element!.TypeName}> elements = global::System.Runtime.InteropServices.CollectionsMarshal.AsSpan(value);");
                    string count = shape.Kind == ShapeKind.List ? "elements.Length" : shape.Kind == ShapeKind.Array ? "value.Length" : "value.Count";
                    // The element's wire type is written once for the whole collection, so the
                    // elements carry no headers of their own.
                    w.Line($"writer.WriteCollectionHeader({count}, {Wire}.{shape.Element!.Wire});");
                    // A sorted set's enumerator allocates its walk's stack: an empty or one-element set, the
                    // common case in a player's model, is written without one.
                    if (shape.Kind == ShapeKind.SortedSet)
                    {
                        w.Line("if (value.Count == 0) return;");
                        // With one element, Min is that element. The header is already written, so
                        // returning here leaves a complete set.
                        w.Line($"if (value.Count == 1) {{ {WriteCall(shape.Element!, "value.Min")} return; }}");
                    }
                    w.Open($"foreach ({shape.Element!.TypeName} element in {(shape.Kind == ShapeKind.List ? "elements" : "value")})");
                    w.Line(WriteCall(shape.Element!, "element"));
                    w.Close();
                    break;
                case ShapeKind.Dictionary:
                    w.Line("if (value is null) { writer.WriteVarInt(-1); return; }");
                    // The header holds the count and both wire types; the pairs follow in
                    // enumeration order, key before value.
                    w.Line($"writer.WriteKeyedCollectionHeader(value.Count, {Wire}.{shape.Key!.Wire}, {Wire}.{shape.Value!.Wire});");
                    w.Open($"foreach (global::System.Collections.Generic.KeyValuePair<{shape.Key!.TypeName}, {shape.Value!.TypeName}> pair in value)");
                    w.Line(WriteCall(shape.Key!, "pair.Key"));
                    w.Line(WriteCall(shape.Value!, "pair.Value"));
                    w.Close();
                    break;
            }
            w.Close();

            w.Line();
            w.Open($"public static void Deserialize_{m}(ref {Ctx} context, {Reader} reader, {Wire} wireType, out {t} value)");
            switch (shape.Kind)
            {
                case ShapeKind.Nullable:
                {
                    w.Line($"{Tws}.ExpectWireType(reader, typeof({t}), wireType, {Wire}.{shape.Wire});");
                    w.Line("if (reader.ReadVarInt() == 0) { value = null; return; }");
                    w.Line($"{shape.Element!.TypeName} inner;");
                    // The data names only the optional wire type, which was checked above, so the
                    // inner read gets its own wire type as a constant.
                    w.Line(ReadCall(shape.Element!, $"{Wire}.{shape.Element!.Wire}", "inner"));
                    w.Line("value = inner;");
                    break;
                }
                case ShapeKind.DirectRef:
                {
                    string row = t;
                    w.Line($"{shape.Key!.TypeName} key;");
                    // A reference has the wire type of its key, so the type from the header is
                    // passed on and checked by the key's read.
                    w.Line(ReadCall(shape.Key!, "wireType", "key"));
                    // The null test is emitted only for reference-type keys; for a value-type key
                    // it would not compile.
                    if (!shape.Key!.Type.IsValueType)
                        w.Line("if (key is null) { value = null; return; }");
                    w.Line($"value = {Ser}.GameConfigReferences.ResolveDirect<{row}>(context.Resolver, key);");
                    break;
                }
                case ShapeKind.MetaRef:
                {
                    w.Line($"{shape.Key!.TypeName} key;");
                    w.Line(ReadCall(shape.Key!, "wireType", "key"));
                    if (!shape.Key!.Type.IsValueType)
                        w.Line("if (key is null) { value = null; return; }");
                    w.Line($"{t} reference = {t}.FromKey(key);");
                    // Without a resolver the reference keeps only its key, to be resolved by the
                    // later ResolveMetaRefs pass; with one it is resolved at once.
                    w.Line("value = context.Resolver is null ? reference : reference.CreateResolved(context.Resolver);");
                    break;
                }
                case ShapeKind.TupleKey:
                {
                    w.Line($"{Tws}.ExpectWireType(reader, typeof({t}), wireType, {Wire}.NullableStruct);");
                    w.Line("if (reader.ReadVarInt() == 0) { value = null; return; }");
                    w.Line($"{t} key = new {t}();");
                    w.Line("reader.EnterNesting();");
                    // Works like a record's general loop: the parts may come in either order,
                    // unknown tags are skipped, and a part missing from the data keeps its
                    // default.
                    w.Open("while (true)");
                    w.Line($"{Wire} memberType = ({Wire})reader.ReadByte();");
                    w.Line($"if (memberType == {Wire}.EndStruct) break;");
                    w.Open("switch (reader.ReadVarInt())");
                    w.Line("case 1:");
                    w.Line($"    {{ {shape.Key!.TypeName} part; {ReadCall(shape.Key!, "memberType", "part")} key.Key1 = part; break; }}");
                    w.Line("case 2:");
                    w.Line($"    {{ {shape.Value!.TypeName} part; {ReadCall(shape.Value!, "memberType", "part")} key.Key2 = part; break; }}");
                    w.Line("default:");
                    w.Line($"    {Tws}.SkipWireType(reader, memberType);");
                    w.Line("    break;");
                    w.Close();
                    w.Close();
                    w.Line("reader.ExitNesting();");
                    w.Line("value = key;");
                    break;
                }
                case ShapeKind.List:
                case ShapeKind.Array:
                case ShapeKind.OrderedSet:
                case ShapeKind.SortedSet:
                {
                    Shape e = shape.Element!;
                    w.Line($"{Tws}.ExpectWireType(reader, typeof({t}), wireType, {Wire}.ValueCollection);");
                    w.Line($"int count = {Tws}.ReadCollectionCount(reader);");
                    // A negative count is the null that Serialize writes. No element type follows
                    // it, so the method has to return before reading one.
                    w.Line("if (count < 0) { value = null; return; }");
                    w.Line($"{Wire} elementType = {Tws}.ReadWireType(reader);");
                    // Checked once, before the first element, so an empty collection also has to
                    // name the expected element type.
                    w.Line($"{Tws}.ExpectWireType(reader, typeof({e.TypeName}), elementType, {Wire}.{e.Wire});");
                    if (shape.Kind == ShapeKind.Array)
                    {
                        w.Line($"{t} items = new {ArrayCreation(shape)};");
                        // An array slot can be an out argument, so elements are decoded in place
                        // without a local.
                        w.Line($"for (int i = 0; i < count; i++) {{ {ReadCall(e, "elementType", "items[i]")} }}");
                    }
                    else
                    {
                        // The starting capacity goes through InitialCapacity, which is given the
                        // reader as well as the count. A sorted set has no capacity and is created
                        // with its comparer instead.
                        string creation = shape.Kind == ShapeKind.List ? $"new {t}({Tws}.InitialCapacity(reader, count))"
                            : shape.Kind == ShapeKind.OrderedSet ? $"new {t}({Tws}.InitialCapacity(reader, count))"
                            : $"new {t}({SortedSetComparer(e)})";
                        w.Line($"{t} items = {creation};");
                        w.Open("for (int i = 0; i < count; i++)");
                        w.Line($"{e.TypeName} element;");
                        w.Line(ReadCall(e, "elementType", "element"));
                        // An ordered set refuses a null element in the same way as a dictionary
                        // refuses a null key. Lists, arrays and sorted sets get no such test.
                        if (shape.Kind == ShapeKind.OrderedSet && !e.Type.IsValueType)
                            w.Line($"if (element is null) {Ser}.CollectionDecoding.ThrowNullKey(reader, typeof({t}));");
                        // A set drops a repeated element: the later copy is not an error.
                        w.Line("items.Add(element);");
                        w.Close();
                    }
                    w.Line("value = items;");
                    break;
                }
                case ShapeKind.Dictionary:
                {
                    Shape k = shape.Key!;
                    Shape v = shape.Value!;
                    w.Line($"{Tws}.ExpectWireType(reader, typeof({t}), wireType, {Wire}.KeyValueCollection);");
                    w.Line($"int count = {Tws}.ReadCollectionCount(reader);");
                    w.Line("if (count < 0) { value = null; return; }");
                    w.Line($"{Wire} keyType = {Tws}.ReadWireType(reader);");
                    w.Line($"{Wire} valueType = {Tws}.ReadWireType(reader);");
                    w.Line($"{Tws}.ExpectWireType(reader, typeof({k.TypeName}), keyType, {Wire}.{k.Wire});");
                    w.Line($"{Tws}.ExpectWireType(reader, typeof({v.TypeName}), valueType, {Wire}.{v.Wire});");
                    w.Line($"{t} items = new {t}({Tws}.InitialCapacity(reader, count));");
                    w.Open("for (int i = 0; i < count; i++)");
                    w.Line($"{k.TypeName} key;");
                    w.Line(ReadCall(k, "keyType", "key"));
                    if (!k.Type.IsValueType)
                        w.Line($"if (key is null) {Ser}.CollectionDecoding.ThrowNullKey(reader, typeof({t}));");
                    w.Line($"{v.TypeName} item;");
                    w.Line(ReadCall(v, "valueType", "item"));
                    // Repeated keys differ from repeated set elements: the standard Dictionary
                    // throws from Add when the key is already there.
                    w.Line("items.Add(key, item);");
                    w.Close();
                    w.Line("value = items;");
                    break;
                }
            }
            w.Close();

            if (!ShapeHoldsRefs(shape))
                return;
            w.Line();
            w.Open($"public static void ResolveMetaRefs_{m}(ref {Ctx} context, ref {t} value)");
            switch (shape.Kind)
            {
                case ShapeKind.Nullable:
                    w.Line("if (!value.HasValue) return;");
                    // Value gives a copy of the struct, so the resolved copy has to be assigned
                    // back below.
                    w.Line($"{shape.Element!.TypeName} inner = value.Value;");
                    w.Line(ResolveCall(shape.Element!, "inner"));
                    w.Line("value = inner;");
                    break;
                case ShapeKind.MetaRef:
                    w.Line("if (value is null) return;");
                    // The reference is replaced by another value and not changed in place, which
                    // is why the resolve functions take their argument by ref.
                    w.Line("value = value.CreateResolved(context.Resolver);");
                    break;
                case ShapeKind.List:
                case ShapeKind.Array:
                    w.Line("if (value is null) return;");
                    // The loop runs by index because the resolved element has to be stored back,
                    // which a foreach variable does not allow.
                    w.Open($"for (int i = 0; i < value.{(shape.Kind == ShapeKind.Array ? "Length" : "Count")}; i++)");
                    w.Line($"{shape.Element!.TypeName} element = value[i];");
                    w.Line(ResolveCall(shape.Element!, "element"));
                    w.Line("value[i] = element;");
                    w.Close();
                    break;
                case ShapeKind.Dictionary:
                    w.Line("if (value is null) return;");
                    // The keys are copied first, so that storing values does not disturb an
                    // enumeration of the dictionary.
                    w.Open($"foreach ({shape.Key!.TypeName} key in new global::System.Collections.Generic.List<{shape.Key!.TypeName}>(value.Keys))");
                    w.Line($"{shape.Value!.TypeName} item = value[key];");
                    w.Line(ResolveCall(shape.Value!, "item"));
                    w.Line("value[key] = item;");
                    w.Close();
                    break;
            }
            w.Close();
        }

        private static string ArrayCreation(Shape shape)
        {
            // "new T[count]" for T[], and "new T[count][]" for jagged T[][].
            string element = shape.Element!.TypeName;
            int bracket = element.IndexOf('[');
            return bracket < 0 ? element + "[count]" : element.Substring(0, bracket) + "[count]" + element.Substring(bracket);
        }

        /// <summary>
        /// The data does not carry a comparer, so the generated code has to choose one. For strings
        /// it is the current culture's order, which is also what a SortedSet of string uses when it
        /// is created without a comparer.
        /// </summary>
        private static string SortedSetComparer(Shape element)
        {
            if (element.Kind == ShapeKind.Builtin && element.Builtin == "String")
                return "global::System.StringComparer.CurrentCulture";
            if (element.Kind == ShapeKind.StringId)
                return $"{Ser}.StringIdComparer<{element.TypeName}>.Invariant";
            return $"global::System.Collections.Generic.Comparer<{element.TypeName}>.Default";
        }

        /// <summary>
        /// The arguments fill the message's placeholders by position. A symbol without a location
        /// gives a diagnostic that points nowhere.
        /// </summary>
        private void Report(DiagnosticDescriptor descriptor, ISymbol symbol, params object[] arguments) =>
            _output.ReportDiagnostic(Diagnostic.Create(descriptor, symbol.Locations.FirstOrDefault(), arguments));

        /// <summary>
        /// Makes a name usable as a namespace or identifier: My-App becomes My_App, dots stay as
        /// separators, and 3d.Core becomes _3d.Core because an identifier cannot start with a
        /// digit.
        /// </summary>
        private static string Sanitize(string name)
        {
            StringBuilder text = new StringBuilder();
            foreach (char c in name)
                text.Append(char.IsLetterOrDigit(c) || c == '_' || c == '.' ? c : '_');
            // The length is tested first, so an empty name becomes a single underscore and text[0]
            // is not read.
            if (text.Length == 0 || char.IsDigit(text[0]))
                text.Insert(0, '_');
            return text.ToString();
        }
    }
}
