/*
 * Holds the menu's wording in memory and puts it on labels. Build fills one dictionary when the
 * type is initialised, and no method writes to it afterwards, so lookups share it without a lock.
 * Scene labels go through Translate, which writes the English and attaches a translateLanguages
 * component carrying the other five texts. Text written while the menu runs goes through
 * MenuWords.Say instead, which asks Has and Of and picks the language itself. Of and English throw
 * on an unknown key, whereas Translate logs it and returns null.
 */
using System.Globalization;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.UI;
using Herdfield.Game.Menu;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Content.Menu;

/// <summary>
/// Every label the menu shows, keyed by the object it names (a button's name for its caption), in
/// English and the five other languages. "*" in a translation is a line break.
/// </summary>
public static class MenuTexts
{
    /// <summary>
    /// Built during type initialisation, so a failure in Build, such as a key added twice, surfaces
    /// as a TypeInitializationException when this class is first used, not as one missing label.
    /// </summary>
    private static readonly Dictionary<string, MenuText> Table = Build();

    /// <summary>
    /// A view of the dictionary's own keys, not a copy; it includes the keys made in Build's loops,
    /// such as "t_day3".
    /// </summary>
    public static IReadOnlyCollection<string> Keys => Table.Keys;

    /// <summary>
    /// Lets a caller test before Of, which throws; MenuWords.Say uses it to return the key itself
    /// as the text when there is no entry.
    /// </summary>
    public static bool Has(string key) => Table.ContainsKey(key);

    /// <summary>The label's texts; throws for a key the table lacks.</summary>
    public static MenuText Of(string key) =>
        Table.TryGetValue(key, out var t) ? t : throw new KeyNotFoundException($"no menu text '{key}'");

    /// <summary>
    /// Goes through Of, so an unknown key throws KeyNotFoundException here as well.
    /// </summary>
    public static string English(string key) => Of(key).English;

    /// <summary>The key of a skin's title: "skin_" and the skin's id.</summary>
    public static string SkinKey(string skinId) => "skin_" + skinId;

    /// <summary>
    /// Gives a label its English text and the translations the system language picks from when the
    /// label is made. A key the table lacks leaves the label as it is, with a log line.
    /// </summary>
    public static translateLanguages? Translate(SceneObject label, string key)
    {
        // A null label throws, unlike an unknown key, which only costs the translation.
        ArgumentNullException.ThrowIfNull(label);
        if (!Table.TryGetValue(key, out var t))
        {
            // This branch leaves before any change to the label, so the text it already had stays
            // and no component is added. Callers must expect null from here.
            label.Runtime.Log.Error($"menu text '{key}' is not in the table; '{label.Name}' stays untranslated");
            return null;
        }
        // The TextMesh wins if the label also has a UIText. With neither, no English is written,
        // yet the component is still added and returned. The English has to go in before
        // AddComponent, because a live label picks its translation during that call and a later
        // write would cover it.
        var mesh = label.GetComponent<TextMesh>();
        if (mesh != null) mesh.Text = t.English;
        else if (label.GetComponent<UIText>() is { } ui) ui.Text = t.English;
        // Fields first: a live label picks its text the moment the component is added.
        return label.AddComponent(new translateLanguages
        {
            rus = t.Rus,
            Oman = t.Oman,
            France = t.France,
            Vietnam = t.Vietnam,
            Brazil = t.Brazil,
        });
    }

    private static Dictionary<string, MenuText> Build()
    {
        // Ordinal comparison makes keys case-sensitive: "b_play" is found, "B_Play" is not.
        var d = new Dictionary<string, MenuText>(StringComparer.Ordinal);
        // Takes the texts in the record's order: English, Russian, Arabic (stored as Oman),
        // French, Vietnamese, Portuguese (stored as Brazil). They are all strings, so the compiler
        // cannot notice two swapped columns. Dictionary.Add throws on a repeated key rather than
        // replacing the earlier entry.
        void Add(string key, string en, string ru, string ar, string fr, string vi, string pt) => d.Add(key, new MenuText(en, ru, ar, fr, vi, pt));

        // The bars on the camera.
        Add("bestCaption", "Best", "Рекорд", "الأفضل", "Record", "Kỷ lục", "Recorde");
        Add("b_playmode", "Play", "Играть", "العب", "Jouer", "Chơi", "Jogar");
        Add("b_shopmode", "Shop", "Магазин", "المتجر", "Boutique", "Cửa hàng", "Loja");
        Add("b_upgrademode", "Upgrades", "Улучшения", "التطويرات", "Améliorer", "Nâng cấp", "Melhorias");
        Add("b_skinmode", "Skins", "Скины", "المظاهر", "Tenues", "Trang phục", "Visuais");
        Add("loadingCaption", "Loading...", "Загрузка...", "جارٍ التحميل...", "Chargement...", "Đang tải...", "Carregando...");

        // The play screen.
        Add("b_play", "PLAY", "ИГРАТЬ", "العب", "JOUER", "CHƠI", "JOGAR");
        Add("b_playHook", "HOOK ARENA", "АРЕНА КРЮКОВ", "ساحة الخطاف", "MODE CROCHET", "ĐẤU TRƯỜNG MÓC", "ARENA DO GANCHO");
        Add("b_daily", "Daily gift", "Подарок дня", "هدية اليوم", "Cadeau du jour", "Quà hằng ngày", "Presente do dia");
        Add("b_achiv", "Awards", "Награды", "الجوائز", "Trophées", "Thành tích", "Conquistas");
        // Same texts as b_shopmode, but a caption is found by its button's name, so this button
        // needs an entry of its own. Reword both together.
        Add("b_shopmode1", "Shop", "Магазин", "المتجر", "Boutique", "Cửa hàng", "Loja");
        Add("b_instagram", "Thanks for playing!", "Спасибо за игру!", "شكرًا للعب!", "Merci d'avoir joué !", "Cảm ơn bạn đã chơi!", "Obrigado por jogar!");
        Add("nicknameCaption", "Your name", "Твоё имя", "اسمك", "Ton nom", "Tên của bạn", "Seu nome");

        // The crowd-bonus offer.
        Add("crowdTitle", "Bigger crowd!", "Толпа побольше!", "قطيع أكبر!", "Plus gros troupeau !", "Đàn đông hơn!", "Rebanho maior!");
        // The 20 is typed into each of the six strings, not computed, so a different bonus means
        // editing them all.
        Add("crowdAmount", "+20 pets", "+20 питомцев", "+20 حيوانًا", "+20 animaux", "+20 thú cưng", "+20 bichinhos");
        Add("b_crowd", "Watch a video", "Смотреть видео", "شاهد فيديو", "Voir une vidéo", "Xem video", "Ver um vídeo");
        Add("b_nocrowd", "No, thanks", "Нет, спасибо", "لا، شكرًا", "Non merci", "Không, cảm ơn", "Não, obrigado");

        // The rate window and the star panel.
        Add("rateTitle", "Enjoying Herdfield?", "Нравится Herdfield?", "هل تستمتع بـ Herdfield؟", "Herdfield te plaît ?", "Bạn thích Herdfield chứ?", "Curtindo o Herdfield?");
        // The "*" splits a translation in two: the French shows "Une note aide d'autres fermiers"
        // above "à nous trouver." The English has none, because MenuWords.Say returns English
        // without passing it through Breaks, and a "*" there would stay as typed.
        Add("rateHint", "A rating helps other farmers find us.", "Оценка поможет другим фермерам*найти нас.", "تقييمك يساعد مزارعين آخرين*على إيجادنا.", "Une note aide d'autres fermiers*à nous trouver.", "Đánh giá giúp những nông dân khác*tìm thấy chúng tôi.", "Uma nota ajuda outros fazendeiros*a nos encontrar.");
        Add("b_rate", "Rate it", "Оценить", "قيّم", "Noter", "Đánh giá", "Avaliar");
        Add("b_norate", "Not now", "Не сейчас", "ليس الآن", "Pas maintenant", "Để sau", "Agora não");
        Add("starTips", "Tap a star to tell us how we are doing.", "Нажми на звезду и скажи, как у нас дела.", "اضغط على نجمة لتخبرنا برأيك.", "Touche une étoile pour nous donner ton avis.", "Chạm vào một ngôi sao để cho chúng tôi biết.", "Toque numa estrela para dizer o que acha.");
        // Differs from b_rate only in the English; the five translations are equal, so a
        // correction to one usually belongs in the other.
        Add("starRate", "Rate", "Оценить", "قيّم", "Noter", "Đánh giá", "Avaliar");
        Add("starFeedback", "Send feedback", "Написать нам", "أرسل رأيك", "Donner mon avis", "Gửi góp ý", "Enviar opinião");

        // The shop and the skin viewer.
        Add("shopTitle", "SKIN SHOP", "МАГАЗИН СКИНОВ", "متجر المظاهر", "BOUTIQUE DE TENUES", "CỬA HÀNG TRANG PHỤC", "LOJA DE VISUAIS");
        Add("b_skinchose", "All skins", "Все скины", "كل المظاهر", "Toutes les tenues", "Tất cả trang phục", "Todos os visuais");
        // Capitals are typed into the strings; nothing in this class changes case, so a new
        // translation has to be entered in the case it should show.
        Add("b_select", "WEAR", "НАДЕТЬ", "ارتدِ", "PORTER", "MẶC", "VESTIR");
        Add("skinNotOwned", "Not yours yet", "Ещё не твой", "ليس لك بعد", "Pas encore à toi", "Chưa thuộc về bạn", "Ainda não é seu");
        Add("skinWorn", "Worn", "Надет", "مرتدى", "Portée", "Đang mặc", "Em uso");
        Add("skinOwned", "Owned", "Куплен", "مملوك", "Achetée", "Đã có", "Comprado");

        // The upgrades.
        Add("upgradeTitle", "UPGRADES", "УЛУЧШЕНИЯ", "التطويرات", "AMÉLIORATIONS", "NÂNG CẤP", "MELHORIAS");
        // Names and hints pair up by number, 1 to 4: upgradeName3 goes with upgradeHint3.
        // Renumbering one without the other puts a hint under the wrong name.
        Add("upgradeName1", "Speed", "Скорость", "السرعة", "Vitesse", "Tốc độ", "Velocidade");
        Add("upgradeHint1", "Your leader walks faster", "Вожак ходит быстрее", "قائدك يمشي أسرع", "Ton meneur marche plus vite", "Thủ lĩnh đi nhanh hơn", "Seu líder anda mais rápido");
        Add("upgradeName2", "More pets", "Больше питомцев", "حيوانات أكثر", "Plus d'animaux", "Thêm thú cưng", "Mais bichinhos");
        // Breaks are set per language: French and Portuguese are split here, while Russian, Arabic
        // and Vietnamese stay on one line.
        Add("upgradeHint2", "Start with a bigger crowd", "Начни с толпы побольше", "ابدأ بقطيع أكبر", "Commence avec*un plus gros troupeau", "Bắt đầu với đàn đông hơn", "Comece com*um rebanho maior");
        Add("upgradeName3", "Twin pets", "Двойняшки", "حيوانات توأم", "Jumeaux", "Sinh đôi", "Gêmeos");
        Add("upgradeHint3", "Chance a crop gives two", "Шанс, что урожай*даст двоих", "فرصة أن يمنحك*المحصول اثنين", "Chance qu'une récolte*en donne deux", "Cơ hội một nông sản*cho hai con", "Chance de uma*colheita dar dois");
        Add("upgradeName4", "Bonus pets", "Бонус-питомцы", "حيوانات إضافية", "Animaux bonus", "Thú cưng thưởng", "Bichinhos bônus");
        Add("upgradeHint4", "Extra pets when you absorb", "Больше питомцев*при поглощении", "حيوانات إضافية*عند الضم", "Plus d'animaux*à chaque absorption", "Thêm thú cưng*khi thôn tính", "Mais bichinhos*ao absorver");
        Add("levelCaption", "level", "уровень", "المستوى", "niveau", "cấp", "nível");
        Add("chanceCaption", "chance", "шанс", "الفرصة", "chance", "cơ hội", "chance");
        Add("absorbCaption", "per absorb", "за поглощение", "لكل ضم", "par absorption", "mỗi lần thôn tính", "por absorção");
        Add("upgradeMax", "MAX", "МАКС.", "الأقصى", "MAX", "TỐI ĐA", "MÁX.");

        // The skins, keyed by the skin's id.
        Add("skin_chick", "Chick", "Цыплёнок", "كتكوت", "Poussin", "Gà con", "Pintinho");
        // The part after "skin_" has to equal the skin's id exactly, since SkinKey only joins the
        // two: "piglet" gives "skin_piglet". For an id with no entry, Of throws and Translate
        // leaves the label as it was. SkinTitles.Of reads the catalog's own Title, so renaming a
        // skin here does not change what it returns.
        Add("skin_piglet", "Piglet", "Поросёнок", "خنزير صغير", "Porcelet", "Heo con", "Porquinho");
        Add("skin_lamb", "Lamb", "Ягнёнок", "حمل", "Agneau", "Cừu non", "Cordeirinho");
        Add("skin_puppy", "Puppy", "Щенок", "جرو", "Chiot", "Cún con", "Filhote");
        Add("skin_kitten", "Kitten", "Котёнок", "قطيطة", "Chaton", "Mèo con", "Gatinho");
        Add("skin_bunny", "Bunny", "Зайчик", "أرنب", "Lapin", "Thỏ con", "Coelhinho");
        Add("skin_duck", "Duckling", "Утёнок", "بطّة صغيرة", "Caneton", "Vịt con", "Patinho");
        Add("skin_calf", "Calf", "Телёнок", "عجل", "Veau", "Bê con", "Bezerro");
        Add("skin_goat", "Goat kid", "Козлёнок", "جدي", "Chevreau", "Dê con", "Cabritinho");
        Add("skin_frog", "Frog", "Лягушка", "ضفدع", "Grenouille", "Ếch", "Sapo");
        Add("skin_fox", "Fox cub", "Лисёнок", "ثعلب صغير", "Renardeau", "Cáo con", "Raposinha");
        Add("skin_panda", "Panda", "Панда", "باندا", "Panda", "Gấu trúc", "Pandinha");
        Add("skin_penguin", "Penguin", "Пингвин", "بطريق", "Manchot", "Chim cánh cụt", "Pinguim");
        Add("skin_bear", "Bear cub", "Медвежонок", "دبدوب", "Ourson", "Gấu con", "Ursinho");
        Add("skin_foal", "Foal", "Жеребёнок", "مهر", "Poulain", "Ngựa con", "Potrinho");
        Add("skin_cow", "Cow", "Корова", "بقرة", "Vache", "Bò sữa", "Vaquinha");
        Add("skin_hedgehog", "Hedgehog", "Ёжик", "قنفذ", "Hérisson", "Nhím", "Ouriço");

        // The gift calendar.
        Add("giftTitle", "GIFT CALENDAR", "КАЛЕНДАРЬ ПОДАРКОВ", "تقويم الهدايا", "CALENDRIER DES CADEAUX", "LỊCH QUÀ TẶNG", "CALENDÁRIO DE PRESENTES");
        Add("giftHint", "Come back every day for a new gift!", "Заходи каждый день за новым подарком!", "عُد كل يوم لتحصل على هدية جديدة!", "Reviens chaque jour pour un nouveau cadeau !", "Hãy quay lại mỗi ngày để nhận quà mới!", "Volte todo dia para ganhar um presente novo!");
        // Makes t_day1 to t_day7; day 3 becomes "Day 3", "День 3", "Jour 3" and so on. A longer
        // calendar needs a higher bound here, or its extra days have no text.
        for (int n = 1; n <= 7; n++)
        {
            // The invariant culture keeps the number, and with it the key, independent of the
            // system's regional settings.
            string s = n.ToString(CultureInfo.InvariantCulture);
            Add("t_day" + s, "Day " + s, "День " + s, "اليوم " + s, "Jour " + s, "Ngày " + s, "Dia " + s);
        }
        Add("giftSkin", "New skin", "Новый скин", "مظهر جديد", "Nouvelle tenue", "Trang phục mới", "Visual novo");
        Add("giftPrize", "Big prize!", "Главный приз!", "الجائزة الكبرى!", "Gros lot !", "Giải lớn!", "Grande prêmio!");
        Add("giftTake", "Tap to take", "Нажми и забери", "اضغط لتأخذها", "Prends-le !", "Chạm để nhận", "Toque para pegar");

        // The achievements.
        Add("achTitle", "AWARDS", "НАГРАДЫ", "الجوائز", "TROPHÉES", "THÀNH TÍCH", "CONQUISTAS");
        Add("achHint", "Grow a bigger crowd to unlock rewards", "Собери толпу побольше, чтобы открыть награды", "كبّر قطيعك لتفتح المكافآت", "Agrandis ton troupeau pour débloquer des récompenses", "Gom đàn đông hơn để mở khóa phần thưởng", "Junte um rebanho maior para liberar prêmios");
        // Makes t_ach1 to t_ach10. The key carries the item's number, but the caption carries the
        // crowd size that AchiveItem.Threshold returns for it, so the words follow the thresholds
        // without an edit here.
        for (int n = 1; n <= 10; n++)
        {
            // Runs while this class is still initialising, so Threshold must not look anything up
            // in MenuTexts: Table is still null at this point.
            string s = AchiveItem.Threshold(n).ToString(CultureInfo.InvariantCulture);
            // Vietnamese has a word after the number too, so a translation is joined around the
            // number and not merely put in front of it.
            Add("t_ach" + n.ToString(CultureInfo.InvariantCulture), "Crowd of " + s, "Толпа из " + s, "قطيع من " + s, "Troupeau de " + s, "Đàn " + s + " con", "Rebanho de " + s);
        }
        Add("achTake", "Take", "Забрать", "استلم", "Prendre", "Nhận", "Pegar");
        Add("achDone", "Taken", "Получено", "استُلمت", "Reçu", "Đã nhận", "Recebido");
        Add("achLocked", "Locked", "Закрыто", "مقفل", "Verrouillé", "Đã khóa", "Bloqueado");
        return d;
    }
}
