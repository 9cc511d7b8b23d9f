using Qv.Shared.Serialization;

namespace Qv.Shared.Tests.Serialization;

public sealed partial class TestCarId : StringId<TestCarId>;

public sealed class StringIdTests
{
    [Fact]
    public void One_instance_exists_per_text()
    {
        TestCarId a = TestCarId.Parse("car7");
        Assert.Same(a, TestCarId.FromString(new string("car7".ToCharArray())));
        Assert.Equal("car7", a.ToString());
        Assert.Null(TestCarId.FromString(null));
        Assert.True(TestCarId.Parse("car10").CompareTo(TestCarId.Parse("car7")) < 0);
    }

    public static TheoryData<string, string> RejectedTexts() => new()
    {
        { "", "Empty string not accepted value for TestCarId" },
        { new string('a', 1025), "Value for TestCarId is too long (length=1025, max=1024)" },
        { "car\u00e9", "Invalid characters for TestCarId, only ASCII allowed: 'car\u00e9'" },
    };

    [Theory]
    [MemberData(nameof(RejectedTexts))]
    public void Rejected_texts_fail_with_their_message(string text, string message)
    {
        ArgumentException error = Assert.Throws<ArgumentException>(() => TestCarId.FromString(text));
        Assert.Equal(message, error.Message);
    }
}
