/*
 * Loads two catalogues of advertised apps and pairs their entries with icons. A load takes the
 * text from the cache or the game's resource, DealPromotionMessages parses it, and ReadCommon or
 * ReadHighly looks for the icon in the game's textures, then in the cache. Entries with an icon
 * join the list; those whose icon is missing join a needUpdate queue. DonwLoadCommonPromotionInfos
 * or its highly twin must move a queued entry into the current field before DowloadImageFromUrl
 * runs, because that job completes the current entry, lists it and moves the queue on.
 * ApplyJsonData overwrites the cached text and schedules a new load.
 */
using System.Collections;
using System.Text;
using System.Text.Json;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Timing;
using VexoFramework.Events;
using VexoFramework.Utilities;

namespace VexoFramework.Services.Promotion;

/// <summary>
/// The catalogue of our other apps: common entries (the rotating icon, the more-games panel) and
/// highly entries (the recommended-app window). The catalogue text is read from the cache under the
/// data folder, or on the first run from the game's text resource, which is then copied there.
/// Icons come from the game's textures, from the cache, or from a download. Lives across scenes.
/// </summary>
public sealed class PromotionGameManager : Component
{
    /// <summary>
    /// Set in OnCreated and cleared in OnRemoved, so it can be null; PromotionLinks reads
    /// selfPackageId through it and allows for that.
    /// </summary>
    public static PromotionGameManager? instance;

    private List<Texture> _commonLocalTexture2d = new();
    private List<Texture> _highlyLocalTexture2d = new();
    private List<CommonPromotionGameInfo> _commonPromotionGameList = new();
    private List<HighlyPromotionGameInfo> _highlyPromotionGameList = new();
    /// <summary>
    /// Entries read from the catalogue whose icon was found neither in the game nor in the cache.
    /// They are taken from the front, and a new load of the same catalogue empties the queue first.
    /// </summary>
    public List<CommonPromotionGameInfo> needUpdateCommonPromotionInfo = new();
    public List<HighlyPromotionGameInfo> needUpdateHighlyPromotionInfo = new();
    /// <summary>
    /// The entry a running download will complete. A reload does not touch it, so a download
    /// already under way still adds its entry afterwards, unless that package identifier is listed
    /// by then.
    /// </summary>
    public CommonPromotionGameInfo? _currentUpdateCommonPromotionInfo;
    public HighlyPromotionGameInfo? _currentUpdateHighlyPromotionInfo;
    /// <summary>
    /// Names the cache file and, without its last four characters, the game's text resource. The
    /// spelling of both names is part of the contract: changing one alters which cached file and
    /// which resource are looked for.
    /// </summary>
    private readonly string _highlyJsonTxtName = "HighlyPromotionLocalJsons.txt";
    private readonly string _commonJsonTxtName = "CommmonPromotionLocalJsons.txt";
    /// <summary>
    /// Stays empty until a load runs with a data folder, which is why ApplyJsonData works out the
    /// same folder for itself.
    /// </summary>
    public string targetFilePath = "";
    /// <summary>
    /// Position of the next icon among the advertised entries, not in the whole list;
    /// GetIconAdsMessageItem brings it back into range before using it.
    /// </summary>
    public int adsIconIndex;

    /// <summary>The game's own package identifier: never advertised to itself.</summary>
    public string selfPackageId = "";

    private static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    /// <summary>
    /// Hands out the live list, unfiltered: it still holds installed apps and this game, and a
    /// reload empties and refills it in place. GetMoreGameIconListWithOutSelf gives a filtered
    /// copy.
    /// </summary>
    public List<CommonPromotionGameInfo> CommonPromotionGameInfoList => _commonPromotionGameList;

    /// <summary>The highly entries of apps that are not installed, in list order.</summary>
    public List<HighlyPromotionGameInfo> HighlyPromotionGameInfoList
    {
        get
        {
            // A new list is built per call, so a caller may reorder it without touching the
            // catalogue, though the entries in it are shared. Install state is asked at each read,
            // not stored at load time.
            var list = new List<HighlyPromotionGameInfo>(_highlyPromotionGameList.Count);
            foreach (var info in _highlyPromotionGameList)
                if (!PackageManager.IsPackageInstalled(info.highlyGamePackageId)) list.Add(info);
            return list;
        }
    }

    /// <summary>The cache folder under the data folder; null in a run without a data folder.</summary>
    public string? CachePath => PersistentDataPath.Of(Runtime) is { } data ? Path.Combine(data, "Cache") : null;

    /// <summary>
    /// With several managers the one created last takes the field.
    /// </summary>
    protected override void OnCreated() => instance = this;

    protected override void OnStart() => Runtime.KeepAcrossLoads(Object);

    // The highly catalogue loads beside the common one, so the recommended-app window has entries.
    protected override void OnEnabled() => StartJob(Delay.Call(0.02f, () =>
    {
        // Runs again whenever the component is enabled. That does not double the entries, because
        // a load empties its list before reading new ones into it.
        LocalLoadJsonData();
        LocalLoadHighlyJsonData();
    }));

    protected override void OnRemoved()
    {
        // A newer manager may have taken the field already; clearing it without this test would
        // drop that one.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnCopied(CopyMap map)
    {
        // Gives the copy lists of its own, so that adding or clearing on one manager leaves the
        // other's lists alone. The entries and textures inside are still the same objects.
        _commonLocalTexture2d = new(_commonLocalTexture2d);
        _highlyLocalTexture2d = new(_highlyLocalTexture2d);
        _commonPromotionGameList = new(_commonPromotionGameList);
        _highlyPromotionGameList = new(_highlyPromotionGameList);
        needUpdateCommonPromotionInfo = new(needUpdateCommonPromotionInfo);
        needUpdateHighlyPromotionInfo = new(needUpdateHighlyPromotionInfo);
    }

    /// <summary>Loads the common catalogue.</summary>
    public void LocalLoadJsonData()
    {
        Runtime.Log.Info("load local data info");
        LoadAndCheckLocalJsonTxt(false);
    }

    /// <summary>Loads the highly catalogue, which the recommended-app window draws from.</summary>
    public void LocalLoadHighlyJsonData() => LoadAndCheckLocalJsonTxt(true);

    private void LoadAndCheckLocalJsonTxt(bool isHighlyPromotion)
    {
        var resources = GameResources.Of(Runtime);
        // Both texture lists are refreshed whichever catalogue is loading; they must be filled
        // before DealPromotionMessages, since the entries look for their icons in them.
        _commonLocalTexture2d = new List<Texture>(resources.LoadTextures("CommonPromotionIcon/"));
        _highlyLocalTexture2d = new List<Texture>(resources.LoadTextures("HighlyPromotionIcon/"));
        string name = isHighlyPromotion ? _highlyJsonTxtName : _commonJsonTxtName;
        // The queue is emptied here, before the text is known, while the list is emptied in
        // DealPromotionMessages. If no text is found, the old list therefore stays but its waiting
        // downloads are gone.
        if (isHighlyPromotion) needUpdateHighlyPromotionInfo.Clear();
        else needUpdateCommonPromotionInfo.Clear();

        string? content = null;
        var cache = CachePath;
        // Cuts ".txt", so "HighlyPromotionLocalJsons.txt" asks for the resource
        // "HighlyPromotionLocalJsons".
        string resourceName = name[..^4];
        // Without a data folder there is nowhere to keep a copy, so the resource is read on each
        // load.
        if (cache == null)
        {
            content = resources.LoadText(resourceName);
        }
        else
        {
            targetFilePath = Path.Combine(cache, "JsonData");
            string path = Path.Combine(targetFilePath, name);
            try
            {
                if (!Directory.Exists(targetFilePath))
                {
                    Runtime.Log.Info("not dictionary   " + targetFilePath);
                    Directory.CreateDirectory(targetFilePath);
                }
                // A cached file wins over the resource. Once the copy exists, a changed resource
                // in the game is not read; ApplyJsonData is the way to replace the text.
                if (File.Exists(path))
                {
                    Runtime.Log.Info("Already Had");
                    // Read and written as UTF-8, so a name like "Prés" survives the second run.
                    content = File.ReadAllText(path, Encoding.UTF8);
                }
                else
                {
                    Runtime.Log.Info(" not saved");
                    Runtime.Log.Info(resourceName);
                    // Assigned before the copy is written: if the write fails, the catch logs it
                    // and the catalogue is still read from this text below.
                    content = resources.LoadText(resourceName);
                    Runtime.Log.Info(content ?? "");
                    if (content != null)
                    {
                        File.WriteAllText(path, content, new UTF8Encoding(false));
                        Runtime.Log.Info(path);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Runtime.Log.Error(e.Message);
            }
        }
        // Null or empty text skips the parse, which leaves the present list as it was.
        if (!string.IsNullOrEmpty(content)) DealPromotionMessages(content, isHighlyPromotion);
    }

    private void DealPromotionMessages(string message, bool isHighlyPromotion)
    {
        // Emptied before parsing, so text that turns out not to be a catalogue leaves the list
        // empty. ApplyJsonData checks the shape beforehand for that reason.
        if (isHighlyPromotion) _highlyPromotionGameList.Clear();
        else _commonPromotionGameList.Clear();
        Runtime.Log.Info(message);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(message);
        }
        catch (JsonException e)
        {
            Runtime.Log.Error("the promotion catalogue is not JSON: " + e.Message);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("AdContent", out var content)
                || content.ValueKind != JsonValueKind.Array)
            {
                Runtime.Log.Error("the promotion catalogue has no \"AdContent\" list");
                return;
            }
            // Position in the catalogue, used as showWeight for common entries: the first gets 0,
            // the second 1. It also counts entries that end up in the download queue, so listed
            // weights can have gaps.
            int n = 0;
            foreach (var entry in content.EnumerateArray())
            {
                // A missing key ends the reading, but entries before it have already been listed
                // or queued and stay so.
                if (!TryText(entry, "GameName", out var gameName)
                    || !TryText(entry, "GameTextureName", out var textureName)
                    || !TryText(entry, "GamePackageId", out var packageId))
                {
                    Runtime.Log.Error("a promotion entry lacks a key; the rest of the catalogue is not read");
                    return;
                }
                if (isHighlyPromotion)
                {
                    // Accepts 10, "10" and "-3" but not 1.5 or " 3", because a leading sign is the
                    // one extra allowed. The invariant culture keeps the result independent of the
                    // machine's language settings.
                    if (!TryText(entry, "DisplayWeight", out var weightText) || !int.TryParse(weightText, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int weight))
                    {
                        Runtime.Log.Error("a promotion entry has no whole \"DisplayWeight\"; the rest of the catalogue is not read");
                        return;
                    }
                    ReadHighly(new HighlyPromotionGameInfo { gameName = gameName, textureName = textureName, highlyGamePackageId = packageId, showWeight = weight });
                }
                else
                {
                    ReadCommon(new CommonPromotionGameInfo { gameName = gameName, textureName = textureName, commonGamePackageId = packageId, showWeight = n });
                    n++;
                }
            }
        }
    }

    // Every value counts in its text form: a number or a true is as good as a string.
    private static bool TryText(JsonElement entry, string key, out string text)
    {
        text = "";
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty(key, out var value)) return false;
        // Raw text turns 5 into "5", true into "true" and a JSON null into "null", so a null value
        // still counts as present. The result is a string of its own and outlives the document,
        // which is disposed after the loop.
        text = value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.GetRawText();
        return true;
    }

    private void ReadCommon(CommonPromotionGameInfo info)
    {
        // The game's own texture comes first; the cache is tried when there is none, so a cached
        // file of the same name does not override a bundled icon.
        int i = LocalTextureIndex(_commonLocalTexture2d, info.textureName);
        if (i >= 0)
        {
            info.commonGameIconTexture = _commonLocalTexture2d[i];
            _commonPromotionGameList.Add(info);
            Runtime.Log.Info("local common Textrue download success");
            // Raised per listed entry, before the following ones are read, so a listener may find
            // the list partly filled. The spelling must stay as it is here, below and in
            // DowloadImageFromUrl.
            Bus.TriggerEvent("On_Common_Recommented_Icon_Chanegd");
            return;
        }
        // A Broken icon has no case: its entry is neither listed nor queued in this load.
        switch (LoadCachedIcon("Common", info.textureName, out var texture))
        {
            case CachedIcon.Loaded:
                info.commonGameIconTexture = texture;
                _commonPromotionGameList.Add(info);
                Runtime.Log.Info("out local common Textrue download success");
                Bus.TriggerEvent("On_Common_Recommented_Icon_Chanegd");
                break;
            case CachedIcon.Missing:
                Runtime.Log.Error("Image Not Load " + info.textureName);
                needUpdateCommonPromotionInfo.Add(info);
                break;
        }
    }

    private void ReadHighly(HighlyPromotionGameInfo info)
    {
        int i = LocalTextureIndex(_highlyLocalTexture2d, info.textureName);
        if (i >= 0)
        {
            info.highlyGameIconTexture = _highlyLocalTexture2d[i];
            // The game's own entry is left out at this point because HighlyPromotionGameInfoList
            // filters installed apps but not this game. selfPackageId must therefore be set before
            // the load runs; the common list tests it at reading time instead. The event goes out
            // in either case.
            if (info.highlyGamePackageId != selfPackageId) _highlyPromotionGameList.Add(info);
            Runtime.Log.Info("local highly Textrue download success");
            Bus.TriggerEvent("On_HighlyRecommentedData_DownLoad");
            return;
        }
        switch (LoadCachedIcon("Highly", info.textureName, out var texture))
        {
            case CachedIcon.Loaded:
                info.highlyGameIconTexture = texture;
                if (info.highlyGamePackageId != selfPackageId) _highlyPromotionGameList.Add(info);
                Runtime.Log.Info("out local highly Textrue download success");
                Bus.TriggerEvent("On_HighlyRecommentedData_DownLoad");
                break;
            case CachedIcon.Missing:
                Runtime.Log.Info("Image Not Load");
                needUpdateHighlyPromotionInfo.Add(info);
                break;
        }
    }

    /// <summary>
    /// Keeps a file that is absent, and can be downloaded, apart from one that exists but cannot be
    /// read or decoded.
    /// </summary>
    private enum CachedIcon
    {
        Loaded,
        Missing,
        Broken,
    }

    // The name comes from the catalogue: only a plain file name may pick a file in the cache.
    private CachedIcon LoadCachedIcon(string kind, string textureName, out Texture? texture)
    {
        texture = null;
        var cache = CachePath;
        // With no cache the icon counts as missing, so the entry still reaches the download queue.
        if (cache == null) return CachedIcon.Missing;
        // Checked before the path is built, because Path.Combine would let a rooted name or one
        // with ".." lead out of the cache folder.
        if (!SafeFileName.IsPlain(textureName))
        {
            Runtime.Log.Error("refused icon file name: " + textureName);
            return CachedIcon.Missing;
        }
        string path = Path.Combine(cache, "Texture", kind, textureName);
        if (!File.Exists(path)) return CachedIcon.Missing;
        Runtime.Log.Info("file:///" + path);
        try
        {
            // The texture is named without its four-character extension, "abc.png" becoming "abc".
            // Math.Max keeps a name shorter than four characters from giving a negative range end;
            // it yields an empty name.
            texture = Opaque(PngCodec.Decode(File.ReadAllBytes(path), textureName[..Math.Max(0, textureName.Length - 4)]));
            return CachedIcon.Loaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Runtime.Log.Error(e.Message);
            return CachedIcon.Broken;
        }
    }

    // Icons are kept as 24-bit pictures.
    private static Texture Opaque(Texture t)
    {
        // Pixels hold four bytes each with alpha last, so indexes 3, 7, 11 and so on are set to
        // 255. The array is changed in place and the same texture is returned.
        for (int i = 3; i < t.Pixels.Length; i += 4) t.Pixels[i] = 255;
        return t;
    }

    /// <summary>The texture named as the file without its four-character extension ("abc.png" finds "abc"); -1 when none.</summary>
    private static int LocalTextureIndex(List<Texture> list, string textureName)
    {
        // A shorter name would make the range below throw.
        if (textureName.Length < 4) return -1;
        string bare = textureName[..^4];
        for (int i = 0; i < list.Count; i++)
            if (list[i].Name == bare) return i;
        return -1;
    }

    /// <summary>The common entries of apps other than this game that are not installed, in list order.</summary>
    public List<CommonPromotionGameInfo> GetMoreGameIconListWithOutSelf()
    {
        var list = new List<CommonPromotionGameInfo>(_commonPromotionGameList.Count);
        foreach (var info in _commonPromotionGameList)
            if (Advertised(info)) list.Add(info);
        return list;
    }

    /// <summary>The next entry for the rotating icon, cycling in order; null (and the badge off) when there is none.</summary>
    // The rotation runs in the menu's frames: it walks the catalogue in place rather than building the filtered list.
    public CommonPromotionGameInfo? GetIconAdsMessageItem()
    {
        // The advertised entries are counted afresh because installs and reloads can change them
        // between calls. With three advertised, successive calls give positions 0, 1 and 2, leave
        // the index at 3, and the next call wraps it to 0.
        int count = 0;
        foreach (var info in _commonPromotionGameList)
            if (Advertised(info)) count++;
        if (adsIconIndex >= count) adsIconIndex = 0;
        if (count == 0)
        {
            Bus.TriggerEvent("ON_Promotion_Ads_On", false);
            return null;
        }
        CommonPromotionGameInfo? item = null;
        int seen = 0;
        foreach (var info in _commonPromotionGameList)
        {
            if (!Advertised(info)) continue;
            // Compares before counting up, so seen is the position of this entry among the
            // advertised ones; skipped entries do not advance it.
            if (seen++ == adsIconIndex)
            {
                item = info;
                break;
            }
        }
        // May now equal count; the range test at the start of the next call deals with that.
        adsIconIndex++;
        Bus.TriggerEvent("ON_Promotion_Ads_On", true);
        return item;
    }

    /// <summary>
    /// Shared by the panel's list and the rotating icon, so both leave out the same entries.
    /// </summary>
    private bool Advertised(CommonPromotionGameInfo info) =>
        info.commonGamePackageId != selfPackageId && !PackageManager.IsPackageInstalled(info.commonGamePackageId);

    /// <summary>
    /// Replaces a catalogue with new text and reloads it 0.2 s later. A text that is not a catalogue
    /// is refused, so the one in place stays.
    /// </summary>
    public void ApplyJsonData(bool isHighlyPromotion, string contentMessage)
    {
        // Checked before the write, since the file on disk is what later runs load.
        if (!IsCatalogue(contentMessage))
        {
            Runtime.Log.Error("the new promotion catalogue is not a catalogue; the current one stays");
            return;
        }
        var cache = CachePath;
        // Without a data folder there is no file for the reload to read, so the new text is
        // dropped and the current list stays.
        if (cache == null) return;
        string name = isHighlyPromotion ? _highlyJsonTxtName : _commonJsonTxtName;
        string folder = Path.Combine(cache, "JsonData");
        try
        {
            if (!Directory.Exists(folder))
            {
                Runtime.Log.Info(folder);
                Directory.CreateDirectory(folder);
            }
            Runtime.Log.Info("create  " + name);
            File.WriteAllText(Path.Combine(folder, name), contentMessage, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error(e.Message);
            return;
        }
        // The job rereads the file instead of keeping contentMessage, so after two calls in quick
        // succession both reloads see the later text. The wait is in game time: at time scale 0
        // the old list stays in use.
        StartJob(Delay.Call(0.2f, () => LoadAndCheckLocalJsonTxt(isHighlyPromotion)));
    }

    /// <summary>The remote configuration's "CommonPromotionMessages" after a successful fetch: an empty text changes nothing.</summary>
    public void ApplyRemoteCommonMessages(string? text)
    {
        if (!string.IsNullOrWhiteSpace(text)) ApplyJsonData(false, text);
    }

    /// <summary>
    /// Tests the same outer shape DealPromotionMessages demands, not the entries. {"AdContent":[]}
    /// passes and leads to an empty list; an entry that lacks a key passes too and stops the
    /// reading later.
    /// </summary>
    private static bool IsCatalogue(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("AdContent", out var content)
                && content.ValueKind == JsonValueKind.Array;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// The package identifier is the key, and an entry already listed is kept over the new one.
    /// Entries read from the catalogue go straight into the list without this test.
    /// </summary>
    public void AddCommonPromotionItem(CommonPromotionGameInfo newInfo)
    {
        ArgumentNullException.ThrowIfNull(newInfo);
        bool isAdd = true;
        foreach (var info in _commonPromotionGameList)
            if (info.commonGamePackageId == newInfo.commonGamePackageId) isAdd = false;
        Runtime.Log.Info(isAdd + " isAdd " + _commonPromotionGameList.Count);
        if (isAdd) _commonPromotionGameList.Add(newInfo);
        Runtime.Log.Info(isAdd + " isAdd " + _commonPromotionGameList.Count);
    }

    public void AddHighlyPromotionItem(HighlyPromotionGameInfo newInfo)
    {
        ArgumentNullException.ThrowIfNull(newInfo);
        Runtime.Log.Info("True" + " AddHighlyPromotionItem isAdd " + _highlyPromotionGameList.Count);
        bool isAdd = true;
        foreach (var info in _highlyPromotionGameList)
            if (info.highlyGamePackageId == newInfo.highlyGamePackageId) isAdd = false;
        Runtime.Log.Info(isAdd + " isAdd " + _highlyPromotionGameList.Count);
        if (isAdd) _highlyPromotionGameList.Add(newInfo);
        Runtime.Log.Info(isAdd + " isAdd " + _highlyPromotionGameList.Count);
    }

    /// <summary>
    /// Moves the front of the queue into the current field; it downloads nothing itself. Call it
    /// before the first DowloadImageFromUrl, which calls it again when done. With an empty queue
    /// the current entry keeps its last value.
    /// </summary>
    public void DonwLoadCommonPromotionInfos()
    {
        Runtime.Log.Info(needUpdateCommonPromotionInfo.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (needUpdateCommonPromotionInfo.Count > 0)
        {
            _currentUpdateCommonPromotionInfo = needUpdateCommonPromotionInfo[0];
            needUpdateCommonPromotionInfo.RemoveAt(0);
        }
        Runtime.Log.Info(needUpdateCommonPromotionInfo.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void DonwLoadHighlyPromotionInfos()
    {
        // An empty queue leaves the current entry as it was.
        if (needUpdateHighlyPromotionInfo.Count == 0) return;
        _currentUpdateHighlyPromotionInfo = needUpdateHighlyPromotionInfo[0];
        needUpdateHighlyPromotionInfo.RemoveAt(0);
    }

    /// <summary>
    /// Downloads one icon for the current entry of its queue (run it as a job). The bytes reach the
    /// cache only once they read as a picture, and only under a plain file name.
    /// </summary>
    public IEnumerator DowloadImageFromUrl(string URL, string savedTextureName, PromotionType type)
    {
        var fetch = IconDownload.Fetch(URL);
        // Polling lets the frames go on while the download runs; once it has completed, reading
        // Result below does not block.
        yield return Wait.Until(() => fetch.IsCompleted);
        Texture? texture = null;
        if (fetch.IsCompletedSuccessfully)
        {
            Runtime.Log.Info("DownLoadSuccess");
            texture = SaveIcon(fetch.Result, savedTextureName, type);
        }
        else
        {
            // A cancelled task has no exception, hence the fixed text.
            Runtime.Log.Error(fetch.Exception?.GetBaseException().Message ?? "the icon download failed");
        }
        Runtime.Log.Info("type    " + type);
        if (type == PromotionType.Common)
        {
            if (texture != null && _currentUpdateCommonPromotionInfo != null)
            {
                Runtime.Log.Info("add info    " + type);
                var info = _currentUpdateCommonPromotionInfo;
                info.textureName = savedTextureName;
                info.commonGameIconTexture = texture;
                info.iconTexturefrom = PromotionTextureFrom.Playfab;
                AddCommonPromotionItem(info);
            }
            // Reached after a failure as well, so one bad icon does not hold up the queue. The
            // failed entry is queued again by a later load if its icon is still missing.
            DonwLoadCommonPromotionInfos();
            Bus.TriggerEvent("On_Common_Recommented_Icon_Chanegd");
        }
        else
        {
            if (texture != null && _currentUpdateHighlyPromotionInfo != null)
            {
                var info = _currentUpdateHighlyPromotionInfo;
                info.textureName = savedTextureName;
                info.highlyGameIconTexture = texture;
                info.iconTexturefrom = PromotionTextureFrom.Playfab;
                AddHighlyPromotionItem(info);
            }
            Runtime.Log.Info(string.Concat(Enumerable.Repeat("OnHighlyRecommentedDataDownload", 8)));
            // The event is raised before the queue moves, the reverse of the common branch, which
            // matters to a listener that reads the current entry.
            Bus.TriggerEvent("On_HighlyRecommentedData_DownLoad");
            DonwLoadHighlyPromotionInfos();
        }
    }

    private Texture? SaveIcon(byte[] bytes, string savedTextureName, PromotionType type)
    {
        Texture texture;
        try
        {
            // Decoding comes first so that bytes which are not a picture do not reach the cache.
            texture = Opaque(PngCodec.Decode(bytes, savedTextureName));
        }
        catch (FormatException e)
        {
            Runtime.Log.Error("the downloaded icon is not a picture: " + e.Message);
            return null;
        }
        Runtime.Log.Info(savedTextureName);
        var cache = CachePath;
        // Without a cache the icon is still used, for this run.
        if (cache == null) return texture;
        if (!SafeFileName.IsPlain(savedTextureName))
        {
            Runtime.Log.Error("refused icon file name: " + savedTextureName);
            return null;
        }
        string folder = Path.Combine(cache, "Texture", type == PromotionType.Common ? "Common" : "Highly");
        string path = Path.Combine(folder, savedTextureName);
        try
        {
            Directory.CreateDirectory(folder);
            // Stores the downloaded bytes unchanged, not the opaque pixels; LoadCachedIcon makes
            // the picture opaque again when it reads the file.
            File.WriteAllBytes(path, bytes);
            Runtime.Log.Info("file:///" + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is logged and the texture still returned, so the entry is listed now
            // and its icon has to be fetched again in a later run.
            Runtime.Log.Error(e.Message);
        }
        return texture;
    }
}
