/*
 * Checks two ways for a caller to steer the reader: a binder that picks the class for a name in
 * the stream, and a surrogate that builds the object from its members. Each test reads a small
 * stream with such a helper installed on the formatter and looks at the resulting object.
 */
using Qv.Client.Save;
using Qv.Client.Save.Binary;
using static Qv.Client.Tests.Save.NrbfBuilder;

namespace Qv.Client.Tests.Save;

public class ReaderSettingsTests
{
    [Fact]
    public void A_binder_may_map_a_library_class_to_a_registered_class()
    {
        // Neither the library nor the class name is the registered one, so the result can be a
        // SaleIAP only through the binder.
        byte[] bytes = new NrbfBuilder().Header().Library(2, "Old.Library")
            .Class(1, "Legacy.Sale", 2, Member.Int32("timesShown")).Int(6).End().ToArray();
        var formatter = new ZorvBinaryFormatter { Binder = new RenamingBinder(), Diagnostics = TextWriter.Null };

        var sale = Assert.IsType<SaleIAP>(formatter.Deserialize(new MemoryStream(bytes)));

        Assert.Equal(6, sale.timesShown);
    }

    [Fact]
    public void A_surrogate_fills_its_class_from_the_member_bag_and_containers_get_its_result()
    {
        var written = new PlayerDataObject();
        written.saleIAP!.timesShown = 21;
        byte[] bytes = SaveFixtures.Write(written);
        var formatter = new ZorvBinaryFormatter(new SaleSelector(), new ReadContext()) { Diagnostics = TextWriter.Null };

        var read = Assert.IsType<PlayerDataObject>(formatter.Deserialize(new MemoryStream(bytes)));

        // 21 was written and the surrogate doubles it, so 42 shows that the player holds the
        // surrogate's result; bolts still has its normal start value of 50.
        Assert.Equal(42, read.saleIAP!.timesShown);
        Assert.Equal(50, read.bolts);
    }

    private sealed class RenamingBinder : ISaveBinder
    {
        public ClassDescriptor? BindToDescriptor(string libraryName, string className) =>
            libraryName == "Old.Library" && className == "Legacy.Sale" ? SaveClasses.Registry.ForType(typeof(SaleIAP)) : null;
    }

    /// <summary>
    /// One object plays both roles: it offers itself as the surrogate for SaleIAP and returns null
    /// for other classes.
    /// </summary>
    private sealed class SaleSelector : ISaveSurrogateSelector, ISaveSurrogate
    {
        public ISaveSurrogate? GetSurrogate(ClassDescriptor type, ReadContext context, out ISaveSurrogateSelector? selector)
        {
            selector = this;
            return type.ClrType == typeof(SaleIAP) ? this : null;
        }

        /// <summary>
        /// Ignores the object passed in and returns a new one, so a reader that kept obj in the
        /// container would fail the test.
        /// </summary>
        public object? SetObjectData(object obj, MemberBag bag, ReadContext context, ISaveSurrogateSelector selector) =>
            new SaleIAP { timesShown = bag.Get<int>("timesShown") * 2 };
    }
}
