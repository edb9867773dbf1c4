/*
 * Copies remote ad tuning into the running engine's AdsRemoteConfigState and answers placement
 * checks from it. OnRemoteConfigFetched reads four values, with the manager's settings as
 * defaults, then has ParsePlacementTable build a new dictionary through ReadEntry. The new table
 * replaces the old one only after the whole text has parsed, so lookups never meet a half-filled
 * table. Table keys are placement numbers written as plain decimal text, and the Check methods
 * compare them exactly. SetDefaultValuesWithoutService covers the case without a fetch.
 */
using System.Globalization;
using System.Text.Json;
using Kiln;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// The ad tuning the remote config delivers: load time-out, time between interstitials, the launch that gets
/// the first splash ad, the collapsible switch, and the table that switches placements off. Until a table is
/// read every placement is on; a table that cannot be read leaves the previous one in force.
/// </summary>
public static class AdsRemoteConfigManager
{
    static AdsRemoteConfigState S => AdsContext.Current.Remote;

    /// <summary>
    /// These properties write straight to the state without a range check; only
    /// OnRemoteConfigFetched rejects a negative time-out. Before a fetch or a reset they show the
    /// state's initializers, such as 7 for the time-out.
    /// </summary>
    public static int AD_LOAD_TIME_OUT { get => S.AD_LOAD_TIME_OUT; set => S.AD_LOAD_TIME_OUT = value; }
    public static int TIME_BETWEEN_INTER_SEC { get => S.TIME_BETWEEN_INTER_SEC; set => S.TIME_BETWEEN_INTER_SEC = value; }
    public static int SESSION_BEFORE_FIRST_OPENAD { get => S.SESSION_BEFORE_FIRST_OPENAD; set => S.SESSION_BEFORE_FIRST_OPENAD = value; }
    public static bool IS_USING_COLLAPSIBLE { get => S.IS_USING_COLLAPSIBLE; set => S.IS_USING_COLLAPSIBLE = value; }
    /// <summary>
    /// Neither the fetch nor the reset below touches this switch; it changes only through this
    /// setter or the state itself.
    /// </summary>
    public static bool ENABLE_GDPR { get => S.ENABLE_GDPR; set => S.ENABLE_GDPR = value; }

    /// <summary>The fetch result, or null before it came.</summary>
    public static bool? IsRemoteConfigFetched => S.isRemoteConfigFetched;

    /// <summary>The placement switches by placement id.</summary>
    public static IReadOnlyDictionary<string, RemoteConfigAdData> ConfigData => S.configData;

    /// <summary>Applies the fetch result: reads the four values and the placement table (cached or default values on a failed fetch).</summary>
    public static void OnRemoteConfigFetched(object? sender, bool isSucess)
    {
        var s = S;
        var keys = TovelAdsManager.CurrentSettings.remoteConfigSetting;
        Log.Info("analytics service RMCF success " + isSucess + "/" + Time.Realtime.ToString("0.00", CultureInfo.InvariantCulture));
        // The result is recorded but does not decide what is read next. From here on the value is
        // non-null, even after a failed fetch.
        s.isRemoteConfigFetched = isSucess;
        s.AD_LOAD_TIME_OUT = RemoteConfigHelper.GetInt(keys.ad_time_out_key, keys.AD_LOAD_TIME_OUT);
        s.TIME_BETWEEN_INTER_SEC = RemoteConfigHelper.GetInt(keys.time_between_inter_sec_key, keys.TIME_BETWEEN_INTER_SEC);
        s.SESSION_BEFORE_FIRST_OPENAD = RemoteConfigHelper.GetInt(keys.session_before_first_openAd_key, keys.SESSION_BEFORE_FIRST_OPENAD);
        s.IS_USING_COLLAPSIBLE = RemoteConfigHelper.GetBool(keys.is_using_collapsible_key, keys.IS_USING_COLLAPSIBLE);
        // Zero is accepted; a negative time-out, such as -5, is replaced by the configured one.
        if (s.AD_LOAD_TIME_OUT < 0)
        {
            Log.Warning($"Remote ad load time-out {s.AD_LOAD_TIME_OUT} is below 0; using {keys.AD_LOAD_TIME_OUT}");
            s.AD_LOAD_TIME_OUT = keys.AD_LOAD_TIME_OUT;
        }

        // The empty default sends a missing key into the blank check below, which returns and
        // leaves the table in force.
        var text = RemoteConfigHelper.GetString(keys.ads_Placement_Config_Key, "");
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Error("RemoteConfigAdsPlacement: ads_placement_config is null");
            return;
        }
        var table = ParsePlacementTable(text, out var problem);
        if (table == null)
        {
            Log.Error("RemoteConfigAdsPlacement: " + problem + "; the placement table in force stays");
            return;
        }
        // An empty array parses to an empty table, not to null, so it replaces the old one and
        // thereby switches every placement on.
        s.configData = table;
    }

    /// <summary>
    /// Reads a placement table: an object whose last member holds the array of entries. Null, with the reason,
    /// when the text is not such a table.
    /// </summary>
    internal static Dictionary<string, RemoteConfigAdData>? ParsePlacementTable(string text, out string problem)
    {
        problem = "";
        try
        {
            // The document is disposed on return. That is fine for the table because ReadEntry
            // copies numbers and flags out and keeps no JsonElement.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "ads_placement_config is not a JSON object"; return null; }
            JsonElement? last = null;
            // Position decides, not the member's name: in {"version":3,"data":[]} the array under
            // data is used. Adding a member after the array makes the text unreadable as a table.
            foreach (var m in doc.RootElement.EnumerateObject()) last = m.Value;
            if (last == null) { problem = "ads_placement_config has no member"; return null; }
            if (last.Value.ValueKind != JsonValueKind.Array) { problem = "the last member of ads_placement_config is not an array"; return null; }
            var table = new Dictionary<string, RemoteConfigAdData>(StringComparer.Ordinal);
            int index = 0;
            foreach (var e in last.Value.EnumerateArray())
            {
                // Counted before the entry is read, so the number in the warning is the 1-based
                // position in the array, skipped entries included.
                index++;
                var entry = ReadEntry(e);
                if (entry == null)
                {
                    Log.Warning($"RemoteConfigAdsPlacement: entry {index} has no whole-number placementID; skipped");
                    continue;
                }
                // Going through the parsed int gives one spelling per placement: 7, "7" and "007"
                // all end up under the key "7".
                string key = entry.placementID.ToString(CultureInfo.InvariantCulture);
                if (table.ContainsKey(key)) Log.Warning($"RemoteConfigAdsPlacement: placement {key} is listed twice; the later entry counts");
                table[key] = entry;
            }
            return table;
        }
        catch (JsonException ex)
        {
            problem = "ads_placement_config is not valid JSON (" + ex.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Null is returned only when the entry is not an object or its id is unusable. Other members
    /// that are missing or of the wrong kind leave the defaults of RemoteConfigAdData.
    /// </summary>
    static RemoteConfigAdData? ReadEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!e.TryGetProperty("placementID", out var idEl)) return null;
        int id;
        // TryGetInt32 fails for a fraction such as 1.5 or a number outside the int range, and the
        // entry is then skipped by the caller.
        if (idEl.ValueKind == JsonValueKind.Number && idEl.TryGetInt32(out var n)) id = n;
        else if (idEl.ValueKind == JsonValueKind.String && int.TryParse(idEl.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var sn)) id = sn;
        else return null;
        var entry = new RemoteConfigAdData { placementID = id };
        if (e.TryGetProperty("show", out var show))
        {
            if (show.ValueKind is JsonValueKind.True or JsonValueKind.False) entry.show = show.GetBoolean();
            else Log.Warning($"RemoteConfigAdsPlacement: placement {id} has a show value that is not true or false; left on");
        }
        // Array items that are not whole numbers are dropped without a warning, and the rest keep
        // their order.
        if (e.TryGetProperty("priority", out var pr) && pr.ValueKind == JsonValueKind.Array)
            foreach (var p in pr.EnumerateArray())
                if (p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var v)) entry.priority.Add(v);
        if (e.TryGetProperty("timeBetweenShow", out var tb) && tb.ValueKind == JsonValueKind.Number) entry.timeBetweenShow = tb.GetSingle();
        if (e.TryGetProperty("adNetworkPriority", out var an) && an.ValueKind == JsonValueKind.Array)
        {
            // Once set, even to an empty list, this is what GetAdNetworkPriority returns; when it
            // stays null, that method derives the list from priority.
            entry.adNetworkPriority = new List<AdNetwork>();
            foreach (var p in an.EnumerateArray())
                if (p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var v)) entry.adNetworkPriority.Add((AdNetwork)v);
        }
        return entry;
    }

    /// <summary>True for no placement, a placement the table does not list, or one it switches on.</summary>
    public static bool CheckCanShowAdFromRemoteConfig(string? placementID)
    {
        // Tested first because a dictionary lookup with a null key throws.
        if (string.IsNullOrEmpty(placementID)) return true;
        // A listed placement follows its own switch. The id must match the key exactly, so "07"
        // does not find the entry "7" and counts as on.
        return !S.configData.TryGetValue(placementID, out var entry) || entry.show;
    }

    /// <summary>
    /// Tells whether the table lists the placement, whatever its switch says; a placement that is
    /// listed but off still gives true here.
    /// </summary>
    public static bool CheckCanGetPlacementIDDataFromRemoteConfig(string? placementID) =>
        !string.IsNullOrEmpty(placementID) && S.configData.ContainsKey(placementID);

    /// <summary>Puts the four values back to the manager's defaults.</summary>
    public static void SetDefaultValuesWithoutService()
    {
        var keys = TovelAdsManager.CurrentSettings.remoteConfigSetting;
        // The placement table and the recorded fetch result keep their values, so placements
        // switched off by an earlier table stay off.
        var s = S;
        s.AD_LOAD_TIME_OUT = keys.AD_LOAD_TIME_OUT;
        s.TIME_BETWEEN_INTER_SEC = keys.TIME_BETWEEN_INTER_SEC;
        s.SESSION_BEFORE_FIRST_OPENAD = keys.SESSION_BEFORE_FIRST_OPENAD;
        s.IS_USING_COLLAPSIBLE = keys.IS_USING_COLLAPSIBLE;
    }
}
