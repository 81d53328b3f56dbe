/*
 * Converts between a JSON array of sector records and live scene objects, and holds the theme that
 * the built tiles take. ImportSectors tears down the old content with DestroySectors, then runs
 * CheckSectors, BuildSectors and ConnectSectors, each only if the one before it succeeded, with
 * all faults gathered in one StringBuilder. The passes share the instance lists, whose order
 * follows the document, so a tile's place in m_NodeInstances is the number by which other records
 * refer to it. ExportSectors goes the other way and gathers the sectors beneath this component
 * before any of them writes its record.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Rendering;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Protocol.Json;
using Protocol.Validation;
using Quillon.Utilities;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The level builder: turns a custom level document (an array of sector records) into sectors with their tiles,
/// placed objects and enemies, and back. An import checks the whole document first, then builds every record from
/// the catalogue and connects the references, which are global indices. It also owns the scene's level theme.
/// </summary>
public class LevelMaker : Component
{
    public delegate void SectorDelegate(LevelSector sector);
    public delegate void LevelThemeDelegate(LevelThemeDefinition theme);

    public const string ImportHeader = "Level Import error(s)";
    public const string ExportHeader = "Level Export error(s)";
    public const string Dashes = "---------------------------";

    // Untrusted documents are bounded far above what the editor's grid allows; the server refuses the same.
    public const int MaxSectors = LevelDocumentBounds.MaxSectors;
    /// <summary>
    /// This bound and the next two apply to totals over all sectors of a document, not to a single
    /// sector. The size of s_NodePrefixes and the cap on cached tile names also follow from this
    /// one.
    /// </summary>
    public const int MaxTiles = LevelDocumentBounds.MaxTiles;
    public const int MaxLevelObjects = LevelDocumentBounds.MaxLevelObjects;
    public const int MaxEnemies = LevelDocumentBounds.MaxEnemies;

    /// <summary>A check line quotes at most this much of its record; one error entry is cut at <see cref="MaxErrorEntry"/>.</summary>
    public const int MaxQuote = 200;
    public const int MaxErrorEntry = 64 * 1024;

    public LevelMakerSettings? m_LevelMakerSettings;
    public CheckpointSystem? m_CheckpointSystem;
    /// <summary>
    /// Null until the first build or AddEmptySector; DestroySectors takes null to mean that there
    /// is nothing to tear down. After a teardown it is empty, not null.
    /// </summary>
    protected List<LevelSector>? m_SectorInstances;
    protected List<Node> m_NodeInstances = new();
    protected List<LevelMakerObject> m_LevelObjectInstances = new();
    protected List<Enemy> m_EnemyInstances = new();
    protected NodeThemeDefinition? m_NodeTheme;
    protected LevelThemeDefinition? m_LevelTheme;
    public Camera? m_Camera;
    /// <summary>
    /// Built without audio settings; StartMusic puts the theme's music in before it hands the track
    /// to the loop manager.
    /// </summary>
    public AudioTrackSettings m_AudioTrack = AudioTrackSettings.Play(AudioTrackSettings.TrackID.DEFAULT, null!, AudioLoopManager.FadeInMode.CROSSFADE, 1f);

    /// <summary>
    /// True from just before OnPreAllSectorsDestroyed until the instance lists are cleared, so code
    /// that runs during the teardown can tell it from the removal of a single object.
    /// </summary>
    public bool DestroyingSectors { get; private set; }
    /// <summary>
    /// Set after the old sectors are gone and cleared after OnSectorsImported, so handlers of that
    /// event still read true.
    /// </summary>
    public bool ImportingSectors { get; private set; }

    /// <summary>
    /// Raised at two different stages: an import raises it on a bare sector, before its tiles, its
    /// Initialize call and its entry in SectorInstances, while AddEmptySector raises it once all of
    /// that is done. A handler must not count on finding tiles or a list entry.
    /// </summary>
    public event SectorDelegate? OnNewSectorCreatedEvent;
    public event Action? OnPreAllSectorsDestroyed;
    /// <summary>
    /// Raised whenever the check pass succeeded, even if building or connecting then failed. Only
    /// ImportSectors' return value tells whether the import succeeded.
    /// </summary>
    public event Action? OnSectorsImported;
    public event LevelThemeDelegate? OnLevelThemeChanged;

    public LevelMakerSettings? LevelMakerSettings => m_LevelMakerSettings;
    public LevelThemeDefinition? LevelTheme => m_LevelTheme;
    public NodeThemeDefinition? NodeTheme => m_NodeTheme;
    /// <summary>
    /// Fetch this and the lists below anew after each import. DestroySectors empties the old lists
    /// and BuildSectors assigns new ones, so a list kept from before stays empty.
    /// </summary>
    public IReadOnlyList<LevelSector> SectorInstances => m_SectorInstances ?? (IReadOnlyList<LevelSector>)Array.Empty<LevelSector>();
    public IReadOnlyList<Node> NodeInstances => m_NodeInstances;
    public IReadOnlyList<LevelMakerObject> LevelObjectInstances => m_LevelObjectInstances;
    public IReadOnlyList<Enemy> EnemyInstances => m_EnemyInstances;

    /// <summary>The first built sector; the editor edits only this one.</summary>
    public LevelSector? GetSector => m_SectorInstances is { Count: > 0 } list && EngineObject.IsAlive(list[0]) ? list[0] : null;

    protected override void OnCreated()
    {
        // Theme 0 is only the default: a theme that is already set when the component is created
        // is kept.
        if (m_LevelTheme == null && m_LevelMakerSettings != null) m_LevelTheme = m_LevelMakerSettings.GetLevelTheme(0);
        if (m_LevelTheme?.NodeTheme != null) m_NodeTheme = m_LevelTheme.NodeTheme;
        StartMusic();
    }

    // ---- themes ----

    private void StartMusic()
    {
        // A theme without music leaves the loops that are playing untouched, as the method returns
        // before StopAllAudioLoops.
        if (m_LevelTheme?.Music == null) return;
        m_AudioTrack.TrackPlaySettings.m_AudioSettings = m_LevelTheme.Music;
        var loops = AudioLoopManager.Instance;
        if (loops == null) return;
        loops.StopAllAudioLoops();
        loops.ChangeAudioLoops(new[] { m_AudioTrack });
    }

    /// <summary>
    /// Only stores the theme, without music, camera or event, because SetLevelTheme must have the
    /// fields in place before it rebuilds and calls ShowTheme only afterwards. The theme pass of an
    /// import reads m_NodeTheme.
    /// </summary>
    private void ApplyTheme(LevelThemeDefinition theme)
    {
        m_LevelTheme = theme;
        // A level theme without a node theme keeps the previous node theme, so the tiles do not
        // lose theirs.
        if (theme.NodeTheme != null) m_NodeTheme = theme.NodeTheme;
    }

    private void ShowTheme(LevelThemeDefinition theme)
    {
        StartMusic();
        if (m_Camera != null) m_Camera.ClearColor = theme.BackgroundColor;
        OnLevelThemeChanged?.Invoke(theme);
    }

    /// <summary>Changes the edited level's theme: rebuilds from the session's latest snapshot and restarts the music.</summary>
    public void SetLevelTheme(LevelThemeDefinition theme)
    {
        if (theme == null) return;
        ApplyTheme(theme);
        LevelMakerManager.Instance?.RefreshLevel();
        ShowTheme(theme);
    }

    // ---- import ----

    /// <summary>Imports with the catalogue's theme of that index (an unknown index falls back to theme 0).</summary>
    public bool ImportSectors(JsonNode? allSectorData, int themeIndex)
    {
        var theme = m_LevelMakerSettings?.GetLevelTheme(themeIndex);
        if (theme == null && m_LevelMakerSettings != null)
        {
            Log.Warning("Level theme " + themeIndex + " does not exist; theme 0 is used.", this);
            theme = m_LevelMakerSettings.GetLevelTheme(0);
        }
        // Importing again with the same theme skips this, so the music does not restart and
        // OnLevelThemeChanged is not raised. A different theme is applied before the document is
        // looked at and stays applied even if the import then returns false.
        if (theme != null && !ReferenceEquals(theme, m_LevelTheme))
        {
            ApplyTheme(theme);
            ShowTheme(theme);
        }
        return ImportSectors(allSectorData);
    }

    /// <summary>
    /// The enum's numeric value is used as the theme's index in the catalogue, so reordering its
    /// members would select other themes.
    /// </summary>
    public bool ImportSectors(JsonNode? allSectorData, LevelMakerSettings.LevelTheme theme) => ImportSectors(allSectorData, (int)theme);

    /// <summary>
    /// Destroys the current content and builds the document. True when every pass succeeded; a faulty document
    /// builds nothing and logs one error entry listing every fault.
    /// </summary>
    public bool ImportSectors(JsonNode? allSectorData)
    {
        // This refusal and the two below come before DestroySectors, so they leave the current
        // level standing. A null document is refused without a log entry.
        if (allSectorData is null || allSectorData.IsNull) return false;
        if (m_LevelMakerSettings == null)
        {
            Log.Error("LevelMaker does not have LevelEditorSettings assigned!", this);
            return false;
        }
        if (m_CheckpointSystem == null)
        {
            Log.Error("No Checkpoint system assigned, so we are not able to play this level!", this);
            return false;
        }
        // The old content goes before the new document is checked: when CheckSectors finds a
        // fault, the level is left empty rather than as it was.
        DestroySectors();
        ImportingSectors = true;
        m_CheckpointSystem.ClearCheckpoints();
        // The import replaces every level-maker checkpoint; the old ones are being destroyed.
        m_CheckpointSystem.m_LevelMakerCheckpoints.Clear();
        var errors = new StringBuilder();
        errors.Append(ImportHeader).Append('\n').Append(Dashes).Append('\n').Append('\n');
        bool ok = CheckSectors(allSectorData, errors);
        if (ok)
        {
            ok = BuildSectors(allSectorData, errors);
            // Connecting needs every instance to exist, so it is skipped when the build stopped
            // early.
            ok = ok && ConnectSectors(allSectorData, errors);
            // The theme pass: every tile's feedback entry is recorded in one go at its end.
            using (NodeUtility.BatchFeedback(NodeVisuals.SetNodeThemeFeedback))
            {
                // Runs after connecting and also over the tiles of a build that failed part way.
                // The theme is assigned to a tile before its level objects are updated.
                foreach (var n in m_NodeInstances)
                {
                    if (!EngineObject.IsAlive(n)) continue;
                    n.AssignLevelTheme(m_NodeTheme);
                    n.UpdateLevelObjects();
                }
            }
            OnSectorsImported?.Invoke();
        }
        if (!ok) Log.Error(BoundedEntry(errors), this);
        ImportingSectors = false;
        return ok;
    }

    // ---- the check pass ----

    private static string Text(JsonNode node) => JsonWriter.Quote(node, MaxQuote);

    /// <summary>"(the record's text)", at most <see cref="MaxQuote"/> characters of it.</summary>
    public static string Suffix(JsonNode record) => "(" + Text(record) + ")";

    /// <summary>
    /// False, with one line, when the record's list is longer than its bound; such a list is refused before it is
    /// walked, as a hostile one would cost a line per entry.
    /// </summary>
    public static bool WithinBound(JsonNode list, int bound, string errorPrefix, string key, string errorSuffix, StringBuilder errors)
    {
        // Something that is not an array passes, since only the length is judged here. The bound
        // itself is allowed: with a bound of 10, ten entries pass and eleven are refused.
        if (!list.IsArray || list.Count <= bound) return true;
        errors.Append(errorPrefix).Append(" '").Append(key).Append("' holds ").Append(list.Count).Append(" entries, more than ").Append(bound).Append(' ')
            .Append(errorSuffix).Append('\n');
        return false;
    }

    /// <summary>The entry up to the last whole line within <see cref="MaxErrorEntry"/>, then a line counting the faults cut off.</summary>
    public static string BoundedEntry(StringBuilder errors)
    {
        if (errors.Length <= MaxErrorEntry) return errors.ToString();
        const int room = 64;
        // The search for a line end starts at 65536 - 64 = 65472. The closing line needs at most
        // 37 characters, ten digits and 27 of text, so the result stays within MaxErrorEntry.
        int cut = MaxErrorEntry - room;
        while (cut > 0 && errors[cut - 1] != '\n') cut--;
        int left = 0;
        for (int i = cut; i < errors.Length; i++)
        {
            if (errors[i] == '\n') left++;
        }
        // A last line without its line break was not counted by the loop but is still a line that
        // was cut off.
        if (errors[^1] != '\n') left++;
        return errors.ToString(0, cut) + left + " more faults were left out\n";
    }

    /// <summary>
    /// The "(record's JSON text)" that ends a record's error lines. Writing every record's text up front cost more
    /// than the rest of the check, so the checks get a marker that is replaced once a record's lines are in; a
    /// decimal-comma mend, which rewrites the record, first takes the text as it was.
    /// </summary>
    private sealed class RecordSuffix
    {
        // Record texts are escaped JSON and never hold this control character.
        private const string Marker = "\u0001record\u0001";
        private JsonNode? m_Record;
        private string? m_Text;
        /// <summary>
        /// Length of the error text when the record began. End replaces markers only from here on
        /// and compares against it to see whether the record added any lines.
        /// </summary>
        private int m_Start;

        /// <summary>
        /// One instance serves one record at a time. Each Begin needs its End before the next
        /// Begin, which overwrites the start position and would leave the earlier record's markers
        /// in the text.
        /// </summary>
        public string Begin(JsonNode record, StringBuilder errors)
        {
            m_Record = record;
            m_Text = null;
            m_Start = errors.Length;
            return Marker;
        }

        /// <summary>
        /// Called by the mend hook before a record is rewritten, and by End. Only the first call
        /// for a record takes the text, so several mends in one record still quote it as it stood
        /// before the first. Between records m_Record is null and nothing happens.
        /// </summary>
        public void Capture()
        {
            if (m_Record != null) m_Text ??= Suffix(m_Record);
        }

        public void End(StringBuilder errors)
        {
            // A record without faults added nothing, so its text is never written; this is what
            // keeps the check of a correct document cheap.
            if (errors.Length > m_Start)
            {
                Capture();
                errors.Replace(Marker, m_Text, m_Start, errors.Length - m_Start);
            }
            m_Record = null;
        }
    }

    private static void Line(StringBuilder errors, string line) => errors.Append(line).Append('\n');

    // "Node (j)" for every tile of every import: the texts are made once per index, as error lines need them rarely.
    private static readonly string?[] s_NodePrefixes = new string?[MaxTiles];

    private static string IndexedPrefix(string?[] cache, string head, int index)
    {
        // The cast to uint turns a negative index into a huge one, so a single comparison catches
        // both ends. An index outside the cache gets a text of its own that is not kept.
        if ((uint)index >= (uint)cache.Length) return head + index + ")";
        return cache[index] ??= head + index + ")";
    }

    /// <summary>Validates the whole document, collecting every fault; creates nothing.</summary>
    public bool CheckSectors(JsonNode? allSectorData, StringBuilder errors)
    {
        // Each of these three faults ends the check with a single line, as there are no records to
        // go through.
        if (allSectorData is null || allSectorData.IsNullOrMissing) { Line(errors, "Sector array is null"); return false; }
        if (!allSectorData.IsArray) { Line(errors, "Sector array isn't valid"); return false; }
        if (allSectorData.Count == 0) { Line(errors, "Sector array is empty"); return false; }

        // Counts entries without looking into them, so that an oversized document is refused
        // before any record is checked. Null sectors are left out here; the record check reports
        // them, as they have no name.
        int sectors = 0, tiles = 0, objects = 0, enemies = 0;
        foreach (var s in allSectorData)
        {
            if (s.IsNull) continue;
            sectors++;
            if (s["nodes"].IsArray) tiles += s["nodes"].Count;
            if (s["levelobjects"].IsArray) objects += s["levelobjects"].Count;
            if (s["enemies"].IsArray) enemies += s["enemies"].Count;
        }
        // The sector bound is compared with the raw array length, null entries included, while the
        // other three use the sums from above.
        if (allSectorData.Count > MaxSectors || tiles > MaxTiles || objects > MaxLevelObjects || enemies > MaxEnemies)
        {
            Line(errors, "Level is too large: at most " + MaxSectors + " sectors, " + MaxTiles + " tiles, " + MaxLevelObjects + " level objects and "
                + MaxEnemies + " enemies are allowed (" + allSectorData.Count + ", " + tiles + ", " + objects + ", " + enemies + ")");
            return false;
        }
        // Highest valid global indices, passed to the templates' checks. Two sectors with 10 and 5
        // tiles give maxNodeID 14; a document without level objects gives maxLevelObjectID -1,
        // which no index can satisfy.
        int maxSectorID = sectors - 1, maxNodeID = tiles - 1, maxLevelObjectID = objects - 1;
        var settings = m_LevelMakerSettings!;
        var record = new RecordSuffix();
        // The hook is static and shared, so the previous one is kept and put back in the finally
        // block, even when a check throws. Otherwise later mends would go on calling this run's
        // record.
        var previousMend = UtilityMethods.BeforeDecimalCommaMend;
        UtilityMethods.BeforeDecimalCommaMend = record.Capture;
        try
        {
            return CheckSectors(allSectorData, errors, settings, record, maxSectorID, maxNodeID, maxLevelObjectID);
        }
        finally { UtilityMethods.BeforeDecimalCommaMend = previousMend; }
    }

    private static bool CheckSectors(JsonNode allSectorData, StringBuilder errors, LevelMakerSettings settings, RecordSuffix record,
        int maxSectorID, int maxNodeID, int maxLevelObjectID)
    {
        // The operator &= evaluates its right side even when ok is already false, so later records
        // are still checked and add their lines. Replacing it with && would stop the collection at
        // the first fault.
        bool ok = true;
        int tilesBefore = 0, objectsBefore = 0;
        for (int i = 0; i < allSectorData.Count; i++)
        {
            var sector = allSectorData[i];
            string prefix = "Sector (" + i + ")";
            if (!sector["name"].IsString) { Line(errors, prefix + " doens't contain a valid 'name' string"); ok = false; }
            // Begun after the name check, whose line quotes no record. Position and rotation are
            // optional, but when present they need three numbers, within 1000 and 360 either way.
            string suffix = record.Begin(sector, errors);
            if (sector.ContainsKey("position"))
                ok &= UtilityMethods.CheckVectorInJSONObject(sector, "position", 3, -1000f, 1000f, null, prefix, suffix, errors);
            if (sector.ContainsKey("rotation"))
                ok &= UtilityMethods.CheckVectorInJSONObject(sector, "rotation", 3, -360f, 360f, null, prefix, suffix, errors);
            // Must come before the tiles are checked, because they reuse the same RecordSuffix.
            record.End(errors);

            var nodes = sector["nodes"];
            if (!nodes.IsArray) { Line(errors, prefix + " doens't contain a valid 'nodes' array"); ok = false; }
            else if (nodes.Count == 0) { Line(errors, prefix + " 'nodes' array is empty"); ok = false; }
            else
            {
                for (int j = 0; j < nodes.Count; j++)
                {
                    var entry = nodes[j];
                    // Error lines count tiles within their sector, while references count them
                    // across the document. With 10 tiles in the first sector, tile 3 of the second
                    // is reported as "Node (3)" but is checked with the global index 10 + 3 = 13.
                    string nodePrefix = IndexedPrefix(s_NodePrefixes, "Node (", j);
                    if (entry.IsNull) { Line(errors, nodePrefix + " doesn't exist"); ok = false; continue; }
                    var template = settings.GetNodeTemplate(entry["type_id"].IsString ? entry["type_id"].AsString : null);
                    if (template is null) { Line(errors, nodePrefix + " does have an unidentified 'type_id' " + Suffix(entry)); ok = false; continue; }
                    // CheckJSON takes the builder by ref. Passing a copy keeps errors on the same
                    // builder that Begin measured, which End needs for its start position.
                    var errorsRef = errors;
                    ok &= template.CheckJSON(entry, j, tilesBefore + j, maxNodeID, maxLevelObjectID, nodePrefix, record.Begin(entry, errors), ref errorsRef);
                    record.End(errors);
                }
            }

            if (sector.ContainsKey("levelobjects"))
            {
                var list = sector["levelobjects"];
                if (!list.IsArray) { Line(errors, prefix + " doens't contain a valid 'levelobjects' array"); ok = false; }
                else if (list.Count == 0) { Line(errors, prefix + " 'levelobjects' array is empty"); ok = false; }
                else
                {
                    for (int k = 0; k < list.Count; k++)
                    {
                        var entry = list[k];
                        string objectPrefix = "LevelObject (" + k + ")";
                        if (entry.IsNull) { Line(errors, objectPrefix + " doesn't exist"); ok = false; continue; }
                        var template = settings.GetLevelObjectTemplate(entry["type_id"].IsString ? entry["type_id"].AsString : null);
                        if (template is null) { Line(errors, objectPrefix + " does have an unidentified 'type_id' " + Suffix(entry)); ok = false; continue; }
                        // The object's own index is its global one, as links between objects are global.
                        var errorsRef = errors;
                        ok &= template.CheckJSON(entry, objectsBefore + k, maxSectorID, maxNodeID, maxLevelObjectID, objectPrefix, record.Begin(entry, errors), settings,
                            ref errorsRef);
                        record.End(errors);
                    }
                }
            }

            if (sector.ContainsKey("enemies"))
            {
                var list = sector["enemies"];
                if (!list.IsArray) { Line(errors, prefix + " doens't contain a valid 'enemies' array"); ok = false; }
                else if (list.Count == 0) { Line(errors, prefix + " 'enemies' array is empty"); ok = false; }
                else
                {
                    for (int e = 0; e < list.Count; e++)
                    {
                        var entry = list[e];
                        string enemyPrefix = "Enemy (" + e + ")";
                        if (entry.IsNull) { Line(errors, enemyPrefix + " doesn't exist"); ok = false; continue; }
                        string typeId = entry["type_id"].IsString ? entry["type_id"].AsString : "";
                        var template = settings.GetCharacterTemplate(typeId);
                        if (template is null) { Line(errors, enemyPrefix + " does have an unidentified 'type_id' " + Suffix(entry)); ok = false; continue; }
                        var errorsRef = errors;
                        ok &= template.CheckJSON(entry, typeId, maxNodeID, enemyPrefix, record.Begin(entry, errors), ref errorsRef);
                        record.End(errors);
                    }
                }
            }

            // Moved on only after the sector's own records are checked, so that during sector i
            // both counters hold the totals of the sectors before it.
            if (!sector.IsNull)
            {
                if (nodes.IsArray) tilesBefore += nodes.Count;
                if (sector["levelobjects"].IsArray) objectsBefore += sector["levelobjects"].Count;
            }
        }
        return ok;
    }

    // ---- the build pass ----

    /// <summary>"Tile (x / z)" from the record's position; whole numbers, the usual case, go in without texts of their own.</summary>
    private static string TileName(JsonNode record, Dictionary<(long, long), string> names)
    {
        // Position [2, 0, 5] gives "Tile (2 / 5)": the middle number, the height, is left out. If
        // either of the two is not whole, both go through NumberText and the name is not cached.
        var v = record["position"];
        if (!v.IsArray || v.Count != 3) return "Tile (0 / 0)";
        if (!v[0].IsInteger || !v[2].IsInteger) return "Tile (" + NumberText(record, "position", 0) + " / " + NumberText(record, "position", 2) + ")";
        // The editor rebuilds its level after every change: the names of the grid's cells are kept per world.
        long x = v[0].AsLong, z = v[2].AsLong;
        if (names.TryGetValue((x, z), out var name)) return name;
        name = string.Create(CultureInfo.InvariantCulture, $"Tile ({x} / {z})");
        // Beyond the cap names are still made but no longer kept, so levels with far-flung
        // positions cannot make the dictionary grow without end.
        if (names.Count < MaxTiles * 4) names[(x, z)] = name;
        return name;
    }

    private static readonly WorldLocal<Dictionary<(long, long), string>> s_TileNames = new(() => new Dictionary<(long, long), string>());

    private static string NumberText(JsonNode record, string key, int index)
    {
        // Falls back to "0" for a missing, wrongly sized or non-numeric value, as the text only
        // goes into an object's name.
        var v = record[key];
        if (!v.IsArray || v.Count != 3 || !v[index].IsNumber) return "0";
        // Grid positions are whole numbers: written as the writer writes them, without its builder.
        return v[index].IsInteger ? v[index].AsLong.ToString(CultureInfo.InvariantCulture) : JsonWriter.FormatNumber(v[index]);
    }

    /// <summary>
    /// Records hold poses relative to their sector, but Instantiate is given world poses. For an
    /// unrotated, unscaled sector at world (10, 0, 0), a tile at [2, 0, 5] lands at (12, 0, 5). The
    /// sector's rotation stands on the left so that the record's rotation applies within it.
    /// </summary>
    private static (Vector3 Position, Quaternion Rotation) WorldPose(Transform sector, JsonNode record)
    {
        var local = RecordNumbers.ReadVector(record, "position");
        var rotation = RecordNumbers.ReadRotation(record, "rotation");
        return (sector.TransformPoint(local), sector.Rotation * rotation);
    }

    /// <summary>
    /// Relies on a document that passed CheckSectors: names are read and templates used without
    /// tests of their own. Unlike the check it stops at the first failure.
    /// </summary>
    private bool BuildSectors(JsonNode allSectorData, StringBuilder errors)
    {
        m_SectorInstances = new List<LevelSector>();
        int tileCount = 0;
        foreach (var record in allSectorData) tileCount += record["nodes"].Count;
        m_NodeInstances = new List<Node>(tileCount);
        m_LevelObjectInstances = new List<LevelMakerObject>();
        m_EnemyInstances = new List<Enemy>();
        var settings = m_LevelMakerSettings!;
        var errorsRef = errors;
        var tileNames = s_TileNames.Value;
        foreach (var record in allSectorData)
        {
            string name = record["name"].AsString;
            var sectorObject = new GameObject("Sector: " + name, Transform);
            // The sector's pose must be set before any child is made, since WorldPose reads it
            // from the transform.
            sectorObject.Transform.LocalPosition = RecordNumbers.ReadVector(record, "position");
            sectorObject.Transform.LocalRotation = RecordNumbers.ReadRotation(record, "rotation");
            var sector = sectorObject.AddComponent<LevelSector>();
            OnNewSectorCreatedEvent?.Invoke(sector);

            var tiles = new List<Node>(record["nodes"].Count);
            foreach (var entry in record["nodes"])
            {
                var template = settings.GetNodeTemplate(entry["type_id"].AsString)!;
                var (position, rotation) = WorldPose(sectorObject.Transform, entry);
                var go = GameObject.Instantiate(template.GameObject, position, rotation, sectorObject.Transform);
                go.Name = TileName(entry, tileNames);
                var tile = go.GetComponent<LevelMakerNode>()!;
                if (!tile.BuildJSON(entry, template, ref errorsRef))
                {
                    GameObject.Destroy(go);
                    return false;
                }
                // Added in document order, sector after sector, with no gaps, because a failed
                // tile ends the build. This makes the list position equal to the global index that
                // ConnectJSON looks up; sorting or skipping entries would redirect references.
                m_NodeInstances.Add(tile);
                tiles.Add(tile);
            }

            var objects = new List<LevelMakerObject>();
            foreach (var entry in record["levelobjects"])
            {
                var template = settings.GetLevelObjectTemplate(entry["type_id"].AsString)!;
                var (position, rotation) = WorldPose(sectorObject.Transform, entry);
                var go = GameObject.Instantiate(template.GameObject, position, rotation, sectorObject.Transform);
                go.Name = template.GameObject.Name;
                // The template is one component on its object, and the clone carries the same
                // components in the same order. If the template is the third component, index 2
                // picks its counterpart on the clone, even when the object holds several level
                // object components.
                int index = template.GameObject.GetComponents<Component>().ToList().IndexOf(template);
                var levelObject = (LevelMakerObject)go.GetComponents<Component>()[index];
                // Set before BuildJSON, so that the object's info already knows its builder while
                // the record is read.
                levelObject.SetLevelMakerInObjectInfo(this);
                if (!levelObject.BuildJSON(entry, template, settings, ref errorsRef))
                {
                    GameObject.Destroy(go);
                    return false;
                }
                if (levelObject is LevelMakerCheckpoint checkpoint) m_CheckpointSystem!.AddLevelMakerCheckpoint(checkpoint);
                m_LevelObjectInstances.Add(levelObject);
                objects.Add(levelObject);
            }

            var enemies = new List<Enemy>();
            int e = 0;
            foreach (var entry in record["enemies"])
            {
                // The character lookup can also return something that is not an Enemy; such a
                // record ends the build with its own error line.
                if (settings.GetCharacterTemplate(entry["type_id"].AsString) is not Enemy template)
                {
                    Line(errors, "Enemy (" + e + ") 'type_id' names a character that is not an enemy " + Suffix(entry));
                    return false;
                }
                var (position, rotation) = WorldPose(sectorObject.Transform, entry);
                var go = GameObject.Instantiate(template.GameObject, position, rotation, sectorObject.Transform);
                go.Name = template.GameObject.Name;
                var enemy = go.GetComponent<Enemy>()!;
                enemy.OriginalParent = sectorObject.Transform;
                if (!enemy.BuildJSON(entry, template, ref errorsRef))
                {
                    GameObject.Destroy(go);
                    return false;
                }
                m_EnemyInstances.Add(enemy);
                enemies.Add(enemy);
                e++;
            }

            sector.Initialize(name);
            // The arrays keep the order of the record's lists, which ConnectAll needs: it pairs
            // the sector's tile j with entry j of "nodes", and likewise for objects and enemies.
            sector.SetNodes(tiles.ToArray());
            sector.SetLevelMakerObjects(objects.ToArray());
            sector.SetEnemies(enemies.ToArray());
            m_SectorInstances.Add(sector);
        }
        // ConnectAll uses one index for both the sector list and the document, so the two must be
        // equally long.
        if (m_SectorInstances.Count != allSectorData.Count)
        {
            Line(errors, "Number of sector instances & sectors in data should be the same.");
            return false;
        }
        return true;
    }

    // ---- the connect pass ----

    private bool ConnectSectors(JsonNode allSectorData, StringBuilder errors)
    {
        // The end call sits in a finally block because ConnectAll returns early on a failure and
        // may throw; the refresh must not stay open after either.
        LevelMakerNode.BeginVisualsRefresh(this);
        try { return ConnectAll(allSectorData, errors); }
        finally { LevelMakerNode.EndVisualsRefresh(); }
    }

    /// <summary>
    /// Runs only once all sectors are built, as a record may refer to a tile or object of a later
    /// sector. The full lists are passed for that reason. The first failing record ends the pass.
    /// </summary>
    private bool ConnectAll(JsonNode allSectorData, StringBuilder errors)
    {
        var settings = m_LevelMakerSettings!;
        var errorsRef = errors;
        for (int i = 0; i < m_SectorInstances!.Count; i++)
        {
            var sector = m_SectorInstances[i];
            var record = allSectorData[i];
            var nodes = record["nodes"];
            for (int j = 0; j < nodes.Count; j++)
            {
                if (sector.GetNode(j) is LevelMakerNode tile && !tile.ConnectJSON(nodes[j], m_NodeInstances, m_LevelObjectInstances, settings, ref errorsRef)) return false;
            }
            var objects = record["levelobjects"];
            for (int k = 0; k < objects.Count; k++)
            {
                var o = sector.GetLevelMakerObject(k);
                if (o != null && !o.ConnectJSON(objects[k], m_SectorInstances, m_NodeInstances, m_LevelObjectInstances, settings, ref errorsRef)) return false;
            }
            var enemies = record["enemies"];
            for (int e = 0; e < enemies.Count; e++)
            {
                var enemy = sector.GetEnemy(e);
                if (enemy != null && !enemy.ConnectJSON(enemies[e], m_NodeInstances, settings, ref errorsRef)) return false;
            }
        }
        return true;
    }

    // ---- export ----

    /// <summary>Every sector, tile, object and enemy writes its record; none (with one error entry) when any fails.</summary>
    public JsonNode? ExportSectors()
    {
        // Searches the children instead of using m_SectorInstances. DestroySectors therefore
        // detaches old sectors at once, or an export in the same frame could still pick them up.
        var sectors = GetComponentsInChildren<LevelSector>().ToList();
        if (sectors.Count == 0)
        {
            Log.Warning("No level sectors found.", this);
            return null;
        }
        var errors = new StringBuilder();
        errors.Append(ExportHeader).Append('\n').Append(Dashes).Append('\n').Append('\n');
        // All three lists are complete before the first sector is saved, so that a record can
        // refer to something in a later sector. Destroyed entries are dropped, so they take up no
        // position in the lists.
        var allNodes = new List<Node>();
        var allObjects = new List<LevelMakerObject>();
        var allEnemies = new List<Enemy>();
        foreach (var s in sectors)
        {
            if (s.Nodes != null) allNodes.AddRange(s.Nodes.Where(EngineObject.IsAlive));
            if (s.LevelMakerObjects != null) allObjects.AddRange(s.LevelMakerObjects.Where(EngineObject.IsAlive));
            if (s.Enemies != null) allEnemies.AddRange(s.Enemies.Where(EngineObject.IsAlive));
        }
        var result = JsonNode.NewArray();
        bool ok = true;
        try
        {
            foreach (var s in sectors)
            {
                var record = JsonNode.NewObject();
                // A failing sector does not stop the loop; the others are still saved so that
                // their faults reach the same log entry. The result is then discarded as a whole.
                ok &= s.SaveJSON(record, sectors, allNodes, allObjects, allEnemies, m_LevelMakerSettings, ref errors);
                result.Add(record);
            }
        }
        finally
        {
            // Released in a finally block so that nothing indexed for this export outlives it,
            // even when a SaveJSON throws.
            RecordIndex.Release<Node>();
            RecordIndex.Release<LevelMakerObject>();
        }
        if (ok) return result;
        Log.Error(errors.ToString(), this);
        return null;
    }

    // ---- destroy and the empty sector ----

    public void DestroySectors()
    {
        if (m_SectorInstances == null) return;
        DestroyingSectors = true;
        // Raised while the sectors and the instance lists are still intact, so handlers can make a
        // last pass over them. It is not raised when nothing was ever built.
        OnPreAllSectorsDestroyed?.Invoke();
        foreach (var s in m_SectorInstances)
        {
            if (!EngineObject.IsAlive(s)) continue;
            s.StopSector();
            s.ClearLevelSector();
            // Out from under the builder at once: a rebuild in the same frame must not find the old sector.
            s.Transform.SetParent(null, true);
            GameObject.Destroy(s.GameObject);
        }
        // Cleared only after the loop, which walks m_SectorInstances and could not go on if the
        // list changed under it.
        m_EnemyInstances.Clear();
        m_LevelObjectInstances.Clear();
        m_NodeInstances.Clear();
        m_SectorInstances.Clear();
        DestroyingSectors = false;
    }

    public void AddEmptySector()
    {
        // Sectors have to be removed with DestroySectors first; the call is refused with a log
        // entry and changes nothing otherwise.
        if (m_SectorInstances is { Count: > 0 })
        {
            Log.Error("LevelMaker should only add empty sector when there are no other sectors!", this);
            return;
        }
        var go = new GameObject("Sector: Sector 1", Transform);
        var sector = go.AddComponent<LevelSector>();
        sector.Initialize("Sector 1");
        // There is no record to build from here, so the sector looks for its own contents instead
        // of being given arrays as in BuildSectors.
        sector.DetectAll();
        (m_SectorInstances ??= new List<LevelSector>()).Add(sector);
        OnNewSectorCreatedEvent?.Invoke(sector);
    }

    /// <summary>For each tile: find the objects beneath it, then place them in their slots.</summary>
    public void UpdateAllLevelObjects(IEnumerable<Node> nodes)
    {
        foreach (var n in nodes)
        {
            // The caller's sequence may still hold tiles that were destroyed in the meantime; they
            // are passed over.
            if (!EngineObject.IsAlive(n)) continue;
            n.DetectLevelObjects();
            n.UpdateLevelObjects();
        }
    }
}
