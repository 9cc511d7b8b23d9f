/*
 * Checks the value types for time, entity identity and GUIDs, mainly by building a value from
 * known parts and comparing its numeric and text forms. Times count milliseconds since the Unix
 * epoch, and entity ids pack a kind and a number into 64 bits.
 */
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Values;

public sealed class TimeAndIdTests
{
    [Fact]
    public void Times_and_durations_combine_in_milliseconds()
    {
        MetaTime start = MetaTime.FromDateTime(new DateTime(2024, 1, 2, 3, 4, 5, 6, DateTimeKind.Utc));
        Assert.Equal(1_704_164_645_006L, start.MillisecondsSinceEpoch);
        MetaTime later = start + MetaDuration.FromHours(2);
        Assert.Equal(MetaDuration.FromMinutes(120), later - start);
        Assert.Equal(new DateTime(2024, 1, 2, 5, 4, 5, 6, DateTimeKind.Utc), later.ToDateTime());
        // DateTime equality ignores Kind, so the comparison above would pass for a local time too.
        Assert.Equal(DateTimeKind.Utc, later.ToDateTime().Kind);
        Assert.True(later > start);
        Assert.Equal(MetaDuration.FromMilliseconds(-1500), MetaDuration.FromSeconds(1) - MetaDuration.FromMilliseconds(2500));
        Assert.Equal(TimeSpan.FromDays(3), MetaDuration.FromDays(3).ToTimeSpan());
        // A millisecond has 10,000 ticks, so 19,999 ticks are cut to 1 and not rounded to 2.
        Assert.Equal(MetaDuration.FromMilliseconds(1), MetaDuration.FromTimeSpan(TimeSpan.FromTicks(19_999)));
    }

    [Fact]
    public void Entity_ids_keep_kind_in_the_top_six_bits()
    {
        EntityId id = EntityId.Create(new EntityKind(3), 59 * 59 + 2);
        Assert.Equal((3UL << 58) | (59 * 59 + 2), id.Raw);
        Assert.Equal(new EntityKind(3), id.Kind);
        Assert.Equal(59UL * 59 + 2, id.Value);
        // Ten base-59 digits, highest first: 59 * 59 + 2 has the digits 1, 0, 2. Digit 0 is
        // written 0, but 1 is written 2 and 2 is written 3.
        Assert.Equal("0000000203", id.ValueText);
        Assert.Equal("3:0000000203", id.ToString());
        Assert.Equal("None", EntityId.None.ToString());
        Assert.False(EntityId.None.IsValid);
        // The limits follow from the layout: six bits hold kinds up to 63, and 1UL << 58 is the
        // first number that would spill into the kind.
        Assert.Throws<ArgumentOutOfRangeException>(() => EntityId.Create(new EntityKind(64), 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => EntityId.Create(new EntityKind(1), 1UL << 58));
    }

    [Fact]
    public void Guids_split_into_high_and_low_halves()
    {
        MetaGuid guid = MetaGuid.FromHalves(0x0102030405060708, 0x090A0B0C0D0E0F10);
        Assert.Equal(0x0102030405060708UL, guid.High);
        Assert.Equal(0x090A0B0C0D0E0F10UL, guid.Low);
        Assert.Equal("0102030405060708090a0b0c0d0e0f10", guid.ToString());
    }
}
