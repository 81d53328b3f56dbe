/*
 * Turns typed text into a backend search and lists the divisions found, grouped by parent.
 * OnSearch posts the query and returns at once; the list changes only when the reply reaches
 * ReloadMunicipalityData, which parses it into groups, clears the list and has it rebuilt. Picking
 * an entry selects it and writes its name into the text field.
 */
using Engine.UI;
using Protocol.Json;
using Protocol.Routes.Game;
using Quillon.WebAPI;

namespace Nimbrel.UI;

/// <summary>Municipalities searched on the backend as the user types, grouped under their parent division.</summary>
public class UIMunicipalityDropdownBehaviour : UIDropdownBehaviour
{
    public LayoutAsset? m_MunicipalityHeader;

    /// <summary>Every keystroke posts a search; whichever reply arrives last is shown.</summary>
    public override void OnSearch(string input, UIDropdown dropdownComponent)
    {
        var database = DatabaseManager.Instance;
        if (database == null) return;
        database.PostToWebAPI(APIEndPoints.GetDivisions,
            new[] { new KeyValuePair<string, string>("name", input), new KeyValuePair<string, string>("new_api", "1") },
            result => ReloadMunicipalityData(result, dropdownComponent));
    }

    public void ReloadMunicipalityData(WebAPI.WebCommunicationResult result, UIDropdown dropdownComponent)
    {
        // Stays empty on a failed, empty or unparsable reply, so the list below is then cleared
        // and nothing is added.
        var groups = new List<(string Parent, List<MunicipalityContent> Entries)>();
        if (!string.IsNullOrEmpty(result.response) && result.responseCode == 200)
        {
            var reply = result.json ?? JsonNode.Parse(result.response, out _);
            if (reply != null)
            {
                foreach (var division in reply["divisions"])
                {
                    if (!division.ContainsKey("parent")) continue;
                    string parent = division["parent"].AsString;
                    // With no match this yields a default tuple whose Entries is null, which is
                    // how a new parent is recognised.
                    var group = groups.FirstOrDefault(g => g.Parent == parent);
                    if (group.Entries == null)
                    {
                        group = (parent, new List<MunicipalityContent>());
                        groups.Add(group);
                    }
                    group.Entries.Add(new MunicipalityContent(division["name"].AsString));
                }
            }
        }
        // Cleared only once the reply is in, so the earlier matches stay visible while the search
        // runs.
        dropdownComponent.ClearScrollView();
        CreateMunicipalityContent(groups, dropdownComponent);
    }

    private void CreateMunicipalityContent(List<(string Parent, List<MunicipalityContent> Entries)> groups, UIDropdown dropdown)
    {
        foreach (var (parent, entries) in groups)
        {
            // A division named like its parent becomes the group's header: for A under A and B
            // under A, A is the header and B follows as an entry. If no division bears the
            // parent's name, the group has no header.
            foreach (var entry in entries.Where(e => e.m_Content == parent)) CreateMunicipalityHeader(entry, dropdown);
            foreach (var entry in entries.Where(e => e.m_Content != parent)) CreateDropdownContent(entry, dropdown, false);
        }
        dropdown.ForceRepaint();
    }

    public void CreateMunicipalityHeader(DropdownContent content, UIDropdown dropdown) =>
        AddEntry(m_MunicipalityHeader, content, dropdown, false, content.m_Content, null);

    public override void CreateDropdownContent(DropdownContent content, UIDropdown dropdownComponent, bool isSelected) =>
        AddEntry(m_ContentLayout, content, dropdownComponent, isSelected, content.m_Content, null);

    public override void Set_FieldContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        // Set without notifying, so writing the picked name raises no change event on the field as
        // typing would.
        dropdownComponent.TextFieldElement?.SetValueWithoutNotify(content.m_Content);
    }
}
