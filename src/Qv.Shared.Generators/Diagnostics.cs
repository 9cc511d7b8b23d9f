/*
 * Defines the errors that Emitter.Report raises for records, members and hooks that cannot be
 * generated. Report fills the numbered placeholders by position, so a changed message has to keep
 * the order in which Emitter passes its arguments. The descriptors are errors and enabled by
 * default, so a broken record fails the build.
 */
using Microsoft.CodeAnalysis;

namespace Qv.Shared.Generators
{
    internal static class Diagnostics
    {
        private const string Category = "MetaSerialization";

        public static readonly DiagnosticDescriptor NotPartial = new DiagnosticDescriptor(
            "QVS001", "Serializable type must be partial",
            "{0} and every type it is nested in must be declared partial so that its encoder can be generated",
            Category, DiagnosticSeverity.Error, true);

        /// <summary>
        /// Also covers members that cannot be assigned or reached, not only unknown types; the
        /// reason for the refusal goes into {3}.
        /// </summary>
        public static readonly DiagnosticDescriptor UnsupportedType = new DiagnosticDescriptor(
            "QVS002", "Member type cannot be serialized",
            "Member {0} of {1} has type {2}, which has no serialized form ({3})",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor DuplicateTag = new DiagnosticDescriptor(
            "QVS003", "Member tag used twice",
            "Tag {0} of {1} is used by both {2} and {3}",
            Category, DiagnosticSeverity.Error, true);

        /// <summary>
        /// A tag attribute without an integer argument is reported here too, as tag 0.
        /// </summary>
        public static readonly DiagnosticDescriptor InvalidTag = new DiagnosticDescriptor(
            "QVS004", "Member tag must be positive",
            "Member {0} of {1} has tag {2}; tags are positive integers",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor GenericRecord = new DiagnosticDescriptor(
            "QVS005", "Generic serializable types are not supported",
            "{0} is generic; only the built-in collection, reference and key families are generic",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor InvalidDerived = new DiagnosticDescriptor(
            "QVS006", "Invalid derived type",
            "{0}: {1}",
            Category, DiagnosticSeverity.Error, true);

        /// <summary>
        /// For a decode hook {0} is the method's name, for a failure handler the member's.
        /// </summary>
        public static readonly DiagnosticDescriptor InvalidHook = new DiagnosticDescriptor(
            "QVS007", "Invalid decode hook or failure handler",
            "{0} of {1}: {2}",
            Category, DiagnosticSeverity.Error, true);
    }
}
