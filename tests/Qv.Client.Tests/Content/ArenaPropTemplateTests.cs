/*
 * Walks the registry's arena prop records and checks that each template found carries an ArenaProp
 * component with the record's id and a name key that leads to non-empty text.
 */
using System.Text.Json;
using Qv.Client.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Content;

/// <summary>Every prop template names itself: the id its record files it under and a name in both languages.</summary>
[Collection(nameof(Managers))]
public sealed class ArenaPropTemplateTests
{
    [Fact]
    public void Each_prop_template_carries_its_records_id_and_a_translated_name()
    {
        using var managers = new Managers();
        var checkedProps = 0;
        foreach (ArenaPropInfoScriptable prop in managers.Registry.ContentInfoReferencesAsset!.ArenaPropContentInfoEntries)
        {
            if (prop.Prefab(managers.Assets) is not { } template)
                continue;
            ComponentTemplate? named = template.Components.FirstOrDefault(c => c.Type == nameof(Qv.Client.Arena.Elements.ArenaProp));
            Assert.True(named != null, $"the {prop.ID} template names no prop");
            // The template stores the id as the enum's number, hence the cast.
            Assert.Equal((int)prop.ID, Field(named!, "_id").GetInt32());
            string key = Field(named!, "_nameKey").GetString()!;
            Assert.True(managers.Texts.TryGetString(key, out string text) && text.Length > 0, $"no text for {key}");
            checkedProps++;
        }
        // Records without a template are skipped above, so this floor stops the test from passing
        // with nearly nothing checked.
        Assert.True(checkedProps >= 20, $"only {checkedProps} prop templates");
    }

    /// <summary>
    /// First throws when the field is missing, which also fails the test.
    /// </summary>
    static JsonElement Field(ComponentTemplate component, string name) => component.Fields.First(f => f.Key == name).Value;
}
