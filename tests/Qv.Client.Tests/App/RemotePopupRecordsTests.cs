/*
 * Checks that ParseRemotePopups judges popup records one by one, so a bad record costs only itself
 * and one logged error. One test feeds it a mixed text, the other the shipped records, and
 * LogCapture collects the errors of both.
 */
using Qv.Client.App;
using Qv.Client.Tests.Content;

namespace Qv.Client.Tests.App;

public sealed class RemotePopupRecordsTests
{
    [Fact]
    public void A_record_that_does_not_read_is_named_by_file_index_and_field_and_the_others_load()
    {
        using var log = new LogCapture();
        // Records 1 and 2, counted from zero, must fail: one has text where Priority takes a
        // number, the other a field that is not accepted. A good record comes last to show that
        // reading goes on.
        const string text = """
            [
              { "Name": "Info", "Location": "Main", "Priority": 3, "Days": { "tuesday": 90 }, "EndTime": "2027-01-05T00:00:00" },
              { "Name": "SaleIap", "Priority": "high" },
              { "Name": "Gift", "Colour": "red" },
              { "Name": "WinPopup", "isTimedOffer": true, "CoolDown": 60 }
            ]
            """;

        var offers = RemoteSettingsManager.ParseRemotePopups(text, "Records/RemotePopups.json");

        Assert.Equal(["Info", "WinPopup"], offers.Select(offer => offer.Name));
        Assert.Equal((3, 90, new DateTime(2027, 1, 5)), (offers[0].Priority, offers[0].Days!["tuesday"], offers[0].EndTime));
        Assert.Equal((true, 60), (offers[1].isTimedOffer, offers[1].CoolDown));
        Assert.Equal(2, log.Errors.Count);
        Assert.StartsWith("#RemoteSettingsManager - Records/RemotePopups.json record 1, field Priority:", log.Errors[0]);
        Assert.StartsWith("#RemoteSettingsManager - Records/RemotePopups.json record 2, field", log.Errors[1]);
        Assert.Contains("Colour", log.Errors[1]);
    }

    [Fact]
    public void The_shipped_records_load_without_complaint()
    {
        using var log = new LogCapture();
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", RemoteSettingsManager.RemotePopupsPath));

        // The shipped text yields no offers, but so would one whose records were all rejected;
        // only the empty log tells them apart.
        Assert.Empty(RemoteSettingsManager.ParseRemotePopups(text, RemoteSettingsManager.RemotePopupsPath));
        Assert.Empty(log.Errors);
    }
}
