/*
 * Serves translated interface strings from dictionaries that are built once, when the class is
 * first used, and only read after that. The nested class turns flat rows of alternating key and
 * text into one table per language, and the static fields hold the results. Applying a language
 * swaps which finished table is current, without building or copying anything. Both lookup methods
 * then read that one shared reference, going to the English table while nothing has been applied,
 * and differ only in how they report a missing key. A text is looked up anew at each call, so a
 * string fetched before a language change stays in the old language.
 */
using System.Collections.ObjectModel;

namespace Fourfold.Game.Settings;

/// <summary>
/// The interface texts in ten languages, each looked up by its English key. Chapter titles use the
/// book names of <see cref="DataManager.ChapterName"/> as keys.
/// </summary>
public static class LanguageManager
{
    /// <summary>The language keys, in the order the language setting lists them.</summary>
    public static readonly IReadOnlyList<string> LanguageKeys = Array.AsReadOnly(new[] {
        "english", "german", "spanish", "french", "italian", "japanese", "brazilian", "russian", "schinese", "tchinese" });

    /// <summary>
    /// Must name one of the rows in Raw, because ApplyLanguage and both lookups index
    /// LanguageTables with it without checking first; a value with no row would make them throw
    /// KeyNotFoundException. PlayerSettings has its own constant of the same name and value, which
    /// it writes to the store when no language is saved, so a change here needs the same change
    /// there to keep the stored default and the fallback alike.
    /// </summary>
    public const string DefaultLanguage = "english";

    /// <summary>Every language's table, by language key.</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> LanguageTables = Raw.Build();

    /// <summary>
    /// Has to stay above CurrentLanguage: static initializers run in the order they are written, so
    /// if this field came later, CurrentLanguage would start as null and the Count tests in the
    /// lookups would throw. An empty table, rather than null, lets those lookups ask for Count
    /// without a null check.
    /// </summary>
    static readonly IReadOnlyDictionary<string, string> NoTable = ReadOnlyDictionary<string, string>.Empty;

    /// <summary>The chosen language's table; empty until the home scene applies a language.</summary>
    public static IReadOnlyDictionary<string, string> CurrentLanguage { get; set; } = NoTable;

    /// <summary>
    /// Makes the language of that key current and returns its key. A key that is not one of the
    /// ten (a damaged store) falls back to English rather than leaving the game without texts.
    /// </summary>
    public static string ApplyLanguage(string? languageKey)
    {
        // The null test comes first because ContainsKey throws on a null key. Language keys
        // compare by exact characters, so "german" is accepted, while "German", "de" and null all
        // end up as "english". The test is against the tables that were built and not against
        // LanguageKeys, so a language counts as known as soon as it has a row.
        var key = languageKey is not null && LanguageTables.ContainsKey(languageKey) ? languageKey : DefaultLanguage;
        // This lookup cannot miss: the key was either just found in LanguageTables or is the
        // default, which has a row. Only the reference changes, so applying the same language
        // twice does no harm, and switching back and forth costs one lookup each time.
        CurrentLanguage = LanguageTables[key];
        // The key returned is the one really in use, which may differ from the one passed in.
        // PlayerSettings.GetLanguage hands back whatever string is stored, so a caller that wants
        // to show or save the active language should use this result and not its own argument.
        return key;
    }

    /// <summary>
    /// The current language's text for a key; English when no language is applied yet. Throws
    /// <see cref="KeyNotFoundException"/> for a key no table has.
    /// </summary>
    public static string GetText(string key)
    {
        // An empty table is the sign that no language was applied; there is no separate flag. That
        // works because each built table has entries, so an applied language is never mistaken for
        // none. English is only borrowed for this call and CurrentLanguage stays empty, so a later
        // ApplyLanguage takes over as usual.
        var table = CurrentLanguage.Count == 0 ? LanguageTables[DefaultLanguage] : CurrentLanguage;
        // Only the one chosen table is searched. A key that is missing there is not tried again in
        // English, so a new key has to be added to the row of each language, or this throws as
        // soon as a player uses a language without it. Case and spaces count: "Music On" is found,
        // "music on" is not. The message quotes the key so that a misspelt one can be traced.
        if (!table.TryGetValue(key, out var text))
            throw new KeyNotFoundException($"No interface text has the key \"{key}\".");
        // The text can differ from its key in English too: "Keys Undo" gives "Z, Ctrl+Z (X):
        // undo", and "Progress Not Kept" gives "Progress cannot be saved". A key is therefore no
        // substitute for the text on screen, even for English players.
        return text;
    }

    /// <summary>The current language's text for a key; false when the key is unknown.</summary>
    public static bool TryGetText(string key, out string text)
    {
        // The table is chosen by the same rule as in GetText, and the two must stay in step;
        // otherwise a key could be reported as known here and still throw there, or come back in
        // another language.
        var table = CurrentLanguage.Count == 0 ? LanguageTables[DefaultLanguage] : CurrentLanguage;
        // A missing key is an ordinary outcome here, which suits names that may or may not have a
        // translation. A null key is not covered by that: the dictionary throws
        // ArgumentNullException for it instead of returning false.
        if (table.TryGetValue(key, out var found))
        {
            // The lookup fills a separate variable because it leaves null there on a miss, while
            // this method's out parameter is declared as never null. The value is passed on only
            // on the path where the key was found.
            text = found;
            // True means that the key exists in the table, not that the text is translated: "New
            // Book Unlocked" has the same English wording in each language's row and is still
            // reported as found.
            return true;
        }
        // C# requires an out parameter to be set on this path as well, and its non-nullable type
        // rules out null, so callers may use the variable without a null check.
        text = "";
        // The return value is what tells a miss from a hit, so callers should test it and not
        // inspect the text.
        return false;
    }

    /// <summary>
    /// Keeping the rows in a class of their own makes their initialization independent of the order
    /// of fields outside. LanguageRows is set up before Build first reads it, although it is
    /// written below. As a field of the outer class placed after LanguageTables, it would still be
    /// null when the tables are built.
    /// </summary>
    static class Raw
    {
        /// <summary>
        /// Called once, by the initializer of LanguageTables. An exception in here, caused for
        /// example by a malformed row, surfaces as a TypeInitializationException at the first use
        /// of LanguageManager, and the class stays unusable for the rest of the run. Mistakes in
        /// the row data thus show at once, and not only when a player picks the affected language.
        /// </summary>
        internal static IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Build()
        {
            // Hash tables behind read-only views: the immutable kind is a balanced tree with a node for each text, and its code alone held most of a megabyte in the game.
            var all = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
            // The order of the rows does not matter, since tables are found by name; the order
            // shown to the player comes from LanguageKeys. A new language needs an entry in both
            // places: listed without a row, it would be applied as English, and with a row but no
            // listing it could be applied but would not appear in the list.
            foreach (var (language, texts) in LanguageRows)
            {
                // Two strings make one entry, so half the array length is the exact number of
                // entries: the English row has 64 strings and gets room for 32, and the table
                // never has to grow while it is filled. Ordinal comparison makes lookups
                // independent of the device's culture.
                var table = new Dictionary<string, string>(texts.Length / 2, StringComparer.Ordinal);
                // Steps by two, with the key at the even index and its text right after it: i = 0
                // adds "Name" with "English", i = 2 adds "Learn to Stack". A string left out makes
                // the length odd, and the last step then reads past the end and throws. Add is
                // used instead of the indexer so that a repeated key throws too, where the indexer
                // would silently keep the later text.
                for (int i = 0; i < texts.Length; i += 2) table.Add(texts[i], texts[i + 1]);
                // The wrapper is a view and not a copy, but the dictionary under it is not kept
                // anywhere else, so its contents are fixed from here on. That matters because
                // CurrentLanguage shares this same object with LanguageTables. A language name
                // that occurs in two rows throws here.
                all.Add(language, new ReadOnlyDictionary<string, string>(table));
            }
            // The outer dictionary is wrapped as well, so code that casts the public field back to
            // Dictionary cannot add or replace a language. With both levels fixed after
            // construction, lookups need no lock around the tables themselves.
            return new ReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>(all);
        }

        // Pairs of key and text per language. The French congratulation has a no-break space
        // before "!", and the Japanese "Sound On" text ends with a space: both are kept as shipped.
        static readonly (string language, string[] texts)[] LanguageRows =
        {
            ("english", new[]
            {
                "Name", "English",
                "Learn to Stack", "Learn to Stack",
                "Flip It", "Flip It",
                "Jump Up", "Jump Up",
                "The Partitioner", "The Partitioner",
                "Do Swap", "Do Swap",
                "God Tile", "God Tile",
                "Interchange Arena", "Interchange Arena",
                "Journey Ends", "Journey Ends",
                "CONGRATULATIONS!", "CONGRATULATIONS!",
                "Completed", "Completed",
                "New Book Unlocked", "New Book Unlocked",
                "Cloud Service Enabled!", "Cloud Service Enabled!",
                "Cloud Service Disabled!", "Cloud Service Disabled!",
                "Power Saver Mode On", "Power Saver Mode On",
                "Power Saver Mode Off", "Power Saver Mode Off",
                "Music On", "Music On",
                "Music Off", "Music Off",
                "Sound On", "Sound On",
                "Sound Off", "Sound Off",
                "Best With Headphones", "Best with headphones",
                "Progress Not Kept", "Progress cannot be saved",
                "Keys", "Keys and gamepad",
                "Keys Pick", "Tab, Shift+Tab (RB, LB), 1–4: pick a piece",
                "Keys Walk", "Arrow keys (d-pad, stick): walk through its destinations",
                "Keys Move", "Enter, Space (A): move there, or press the button in focus",
                "Keys Undo", "Z, Ctrl+Z (X): undo",
                "Keys Hint", "H (Y): hint; Shift+H: the next move from here",
                "Keys Restart", "R: restart the level",
                "Keys Music", "M: music on or off",
                "Keys Back", "Esc (B): back",
                "No Way From Here", "No way on from here: undo or restart",
            }),
            ("german", new[]
            {
                "Name", "Deutsch",
                "Learn to Stack", "Stapellektion",
                "Flip It", "Drehsache",
                "Jump Up", "Hoch damit",
                "The Partitioner", "Der Teiler",
                "Do Swap", "Tauschgeschäft",
                "God Tile", "Gottkachel",
                "Interchange Arena", "Austauscharena",
                "Journey Ends", "Ende der Reise",
                "CONGRATULATIONS!", "Glückwunsch!",
                "Completed", "Abgeschlossen",
                "New Book Unlocked", "New Book Unlocked",
                "Cloud Service Enabled!", "Cloud-Service an!",
                "Cloud Service Disabled!", "Cloud-Service aus!",
                "Power Saver Mode On", "Energiesparmodus an!",
                "Power Saver Mode Off", "Energiesparmodus aus!",
                "Music On", "Musik an",
                "Music Off", "Musik ans",
                "Sound On", "Ton an",
                "Sound Off", "Ton ans",
                "Best With Headphones", "Am besten mit Kopfhörern",
                "Progress Not Kept", "Fortschritt kann nicht gespeichert werden",
                "Keys", "Tastatur und Gamepad",
                "Keys Pick", "Tab, Umschalt+Tab (RB, LB), 1–4: Figur wählen",
                "Keys Walk", "Pfeiltasten (Steuerkreuz, Stick): durch ihre Ziele gehen",
                "Keys Move", "Enter, Leertaste (A): dorthin ziehen oder die markierte Schaltfläche drücken",
                "Keys Undo", "Z, Strg+Z (X): rückgängig",
                "Keys Hint", "H (Y): Tipp; Umschalt+H: der nächste Zug von hier",
                "Keys Restart", "R: Level neu starten",
                "Keys Music", "M: Musik an oder aus",
                "Keys Back", "Esc (B): zurück",
                "No Way From Here", "Von hier aus nicht lösbar: zurücknehmen oder neu starten",
            }),
            ("spanish", new[]
            {
                "Name", "Español",
                "Learn to Stack", "Aprender a apilar",
                "Flip It", "Volteo",
                "Jump Up", "Saltar encima",
                "The Partitioner", "El particionador",
                "Do Swap", "Trueque",
                "God Tile", "Baldosa dios",
                "Interchange Arena", "Área de intercambio",
                "Journey Ends", "Fin del camino",
                "CONGRATULATIONS!", "¡Felicidades!",
                "Completed", "Completado",
                "New Book Unlocked", "New Book Unlocked",
                "Cloud Service Enabled!", "Servicio en la nube activado!",
                "Cloud Service Disabled!", "Servicio en la nube desactivado!",
                "Power Saver Mode On", "Modo de ahorro de energía activado",
                "Power Saver Mode Off", "Modo de ahorro de energía desactivado",
                "Music On", "Música activada",
                "Music Off", "Música desactivada",
                "Sound On", "Sonido activado",
                "Sound Off", "Sonido desactivado",
                "Best With Headphones", "Mejor con auriculares",
                "Progress Not Kept", "No se puede guardar el progreso",
                "Keys", "Teclado y mando",
                "Keys Pick", "Tab, Mayús+Tab (RB, LB), 1–4: elegir una pieza",
                "Keys Walk", "Flechas (cruceta, stick): recorrer sus destinos",
                "Keys Move", "Intro, Espacio (A): moverla allí o pulsar el botón marcado",
                "Keys Undo", "Z, Ctrl+Z (X): deshacer",
                "Keys Hint", "H (Y): pista; Mayús+H: el siguiente movimiento desde aquí",
                "Keys Restart", "R: reiniciar el nivel",
                "Keys Music", "M: activar o desactivar la música",
                "Keys Back", "Esc (B): atrás",
                "No Way From Here", "No hay salida desde aquí: deshaz o reinicia",
            }),
            ("french", new[]
            {
                "Name", "Français",
                "Learn to Stack", "Apprendre à empiler",
                "Flip It", "Retourner",
                "Jump Up", "Sauter",
                "The Partitioner", "Séparer",
                "Do Swap", "Permuter",
                "God Tile", "Case de Dieu",
                "Interchange Arena", "Échiquier d’échange",
                "Journey Ends", "Fin du voyage",
                "CONGRATULATIONS!", "Félicitations\u00A0!",
                "Completed", "Terminé",
                "New Book Unlocked", "New Book Unlocked",
                "Cloud Service Enabled!", "Service Cloud On!",
                "Cloud Service Disabled!", "Service Cloud Off!",
                "Power Saver Mode On", "Mode économie d'énergie On",
                "Power Saver Mode Off", "Mode économie d'énergie Off",
                "Music On", "Musique On",
                "Music Off", "Musique Off",
                "Sound On", "Son On",
                "Sound Off", "Son Off",
                "Best With Headphones", "Meilleur avec un casque",
                "Progress Not Kept", "Impossible d'enregistrer la progression",
                "Keys", "Clavier et manette",
                "Keys Pick", "Tab, Maj+Tab (RB, LB), 1–4 : choisir une pièce",
                "Keys Walk", "Flèches (croix, stick) : parcourir ses destinations",
                "Keys Move", "Entrée, Espace (A) : s’y déplacer, ou appuyer sur le bouton en surbrillance",
                "Keys Undo", "Z, Ctrl+Z (X) : annuler",
                "Keys Hint", "H (Y) : indice ; Maj+H : le coup suivant d’ici",
                "Keys Restart", "R : recommencer le niveau",
                "Keys Music", "M : activer ou couper la musique",
                "Keys Back", "Échap (B) : retour",
                "No Way From Here", "Aucune issue d'ici\u00A0: annulez ou recommencez",
            }),
            ("italian", new[]
            {
                "Name", "Italiano",
                "Learn to Stack", "Impila",
                "Flip It", "Lancia",
                "Jump Up", "Salta",
                "The Partitioner", "Il divisore",
                "Do Swap", "Lo scambiatore",
                "God Tile", "Tassello divino",
                "Interchange Arena", "Area di scambio",
                "Journey Ends", "Fine percorso",
                "CONGRATULATIONS!", "Congratulazioni!",
                "Completed", "completato",
                "New Book Unlocked", "New Book Unlocked",
                "Cloud Service Enabled!", "Servizio cloud on!",
                "Cloud Service Disabled!", "Servizio cloud off!",
                "Power Saver Mode On", "Modalità risparmio energia on",
                "Power Saver Mode Off", "Modalità risparmio energia off",
                "Music On", "Musica on",
                "Music Off", "Musica off",
                "Sound On", "Suoni on",
                "Sound Off", "Suoni off",
                "Best With Headphones", "Meglio con le cuffie",
                "Progress Not Kept", "Impossibile salvare i progressi",
                "Keys", "Tastiera e controller",
                "Keys Pick", "Tab, Maiusc+Tab (RB, LB), 1–4: scegli un pezzo",
                "Keys Walk", "Frecce (croce direzionale, levetta): scorri le sue destinazioni",
                "Keys Move", "Invio, Spazio (A): spostalo lì o premi il pulsante evidenziato",
                "Keys Undo", "Z, Ctrl+Z (X): annulla",
                "Keys Hint", "H (Y): suggerimento; Maiusc+H: la prossima mossa da qui",
                "Keys Restart", "R: ricomincia il livello",
                "Keys Music", "M: attiva o disattiva la musica",
                "Keys Back", "Esc (B): indietro",
                "No Way From Here", "Nessuna via d'uscita da qui: annulla o ricomincia",
            }),
            ("japanese", new[]
            {
                "Name", "日本語",
                "Learn to Stack", "スタックすることを学ぶ",
                "Flip It", "フリップする",
                "Jump Up", "ジャンプする",
                "The Partitioner", "分割する",
                "Do Swap", "交換する",
                "God Tile", "ゴッドタイル",
                "Interchange Arena", "インターチェンジアリーナ",
                "Journey Ends", "旅の終わり",
                "CONGRATULATIONS!", "おめでとうございます！",
                "Completed", "を完了",
                "New Book Unlocked", "New Book Unlocked",
                "Cloud Service Enabled!", "クラウドサービス オン!",
                "Cloud Service Disabled!", "クラウドサービス オフ!",
                "Power Saver Mode On", "省電力モード オン",
                "Power Saver Mode Off", "省電力モード オフ",
                "Music On", "音楽 オン",
                "Music Off", "音楽 オフ",
                "Sound On", "効果音 オン ",
                "Sound Off", "効果音 オフ",
                "Best With Headphones", "ヘッドホン推奨",
                "Progress Not Kept", "進行状況を保存できません",
                "Keys", "キーボードとゲームパッド",
                "Keys Pick", "Tab、Shift+Tab (RB、LB)、1–4：駒を選ぶ",
                "Keys Walk", "矢印キー (十字キー、スティック)：移動先を順に選ぶ",
                "Keys Move", "Enter、Space (A)：そこへ動かす、または選択中のボタンを押す",
                "Keys Undo", "Z、Ctrl+Z (X)：元に戻す",
                "Keys Hint", "H (Y)：ヒント、Shift+H：ここからの次の一手",
                "Keys Restart", "R：レベルをやり直す",
                "Keys Music", "M：音楽のオン・オフ",
                "Keys Back", "Esc (B)：戻る",
                "No Way From Here", "ここからは解けません。元に戻すかやり直してください",
            }),
            ("brazilian", new[]
            {
                "Name", "Português-Brasil",
                "Learn to Stack", "Aprenda a empilhar",
                "Flip It", "Inverter",
                "Jump Up", "Pule",
                "The Partitioner", "O Divisor",
                "Do Swap", "Alternar",
                "God Tile", "Deus",
                "Interchange Arena", "Troque de arena",
                "Journey Ends", "A jornada termina",
                "CONGRATULATIONS!", "Parabéns!",
                "Completed", "Concluído",
                "New Book Unlocked", "New Book Unlocked",
                "Cloud Service Enabled!", "Serviço de nuvem ativado!",
                "Cloud Service Disabled!", "Serviço de nuvem desativado!",
                "Power Saver Mode On", "Modo de economia de energia ativado",
                "Power Saver Mode Off", "Modo de economia de energia desativado",
                "Music On", "Música ativada",
                "Music Off", "Música desativada",
                "Sound On", "Som ativado",
                "Sound Off", "Som desativado",
                "Best With Headphones", "Melhor com fones de ouvido",
                "Progress Not Kept", "Não é possível salvar o progresso",
                "Keys", "Teclado e controle",
                "Keys Pick", "Tab, Shift+Tab (RB, LB), 1–4: escolher uma peça",
                "Keys Walk", "Setas (direcional, analógico): percorrer seus destinos",
                "Keys Move", "Enter, Espaço (A): mover para lá ou apertar o botão em foco",
                "Keys Undo", "Z, Ctrl+Z (X): desfazer",
                "Keys Hint", "H (Y): dica; Shift+H: a próxima jogada a partir daqui",
                "Keys Restart", "R: reiniciar a fase",
                "Keys Music", "M: ligar ou desligar a música",
                "Keys Back", "Esc (B): voltar",
                "No Way From Here", "Sem saída a partir daqui: desfaça ou reinicie",
            }),
            ("russian", new[]
            {
                "Name", "Русский",
                "Learn to Stack", "Учимся перемещатьr",
                "Flip It", "Поворот",
                "Jump Up", "Телепортация",
                "The Partitioner", "Разделение",
                "Do Swap", "Смена",
                "God Tile", "Волшебная плитка",
                "Interchange Arena", "Перестановка",
                "Journey Ends", "Заключительный этап",
                "CONGRATULATIONS!", "Поздравляем!",
                "Completed", "завершено",
                "New Book Unlocked", "New Book Unlocked",
                "Cloud Service Enabled!", "Облачные службы вкл!",
                "Cloud Service Disabled!", "Облачные службы выкл!",
                "Power Saver Mode On", "Режим энергосбережения вкл",
                "Power Saver Mode Off", "Режим энергосбережения выкл",
                "Music On", "Музыка вкл",
                "Music Off", "Музыка выкл",
                "Sound On", "Звук вкл",
                "Sound Off", "Звук выкл",
                "Best With Headphones", "Лучше в наушниках",
                "Progress Not Kept", "Не удаётся сохранить прогресс",
                "Keys", "Клавиатура и геймпад",
                "Keys Pick", "Tab, Shift+Tab (RB, LB), 1–4: выбрать фигуру",
                "Keys Walk", "Стрелки (крестовина, стик): выбрать, куда пойти",
                "Keys Move", "Enter, Пробел (A): пойти туда или нажать выделенную кнопку",
                "Keys Undo", "Z, Ctrl+Z (X): отменить ход",
                "Keys Hint", "H (Y): подсказка; Shift+H: следующий ход отсюда",
                "Keys Restart", "R: начать уровень заново",
                "Keys Music", "M: включить или выключить музыку",
                "Keys Back", "Esc (B): назад",
                "No Way From Here", "Отсюда не решить: отмените ход или начните заново",
            }),
            ("schinese", new[]
            {
                "Name", "简体中文",
                "Learn to Stack", "学习堆叠。",
                "Flip It", "翻转",
                "Jump Up", "跳起来",
                "The Partitioner", "分割",
                "Do Swap", "交换",
                "God Tile", "上帝拼贴",
                "Interchange Arena", "交换舞台",
                "Journey Ends", "旅程结束",
                "CONGRATULATIONS!", "祝贺您！",
                "Completed", "已完成",
                "New Book Unlocked", "New Book Unlocked",
                "Cloud Service Enabled!", "云服务开!",
                "Cloud Service Disabled!", "云服务关!",
                "Power Saver Mode On", "节能模式开",
                "Power Saver Mode Off", "节能模式关",
                "Music On", "音乐开",
                "Music Off", "音乐关",
                "Sound On", "声音开",
                "Sound Off", "声音关",
                "Best With Headphones", "建议佩戴耳机",
                "Progress Not Kept", "无法保存进度",
                "Keys", "键盘和手柄",
                "Keys Pick", "Tab、Shift+Tab (RB、LB)、1–4：选择棋子",
                "Keys Walk", "方向键 (十字键、摇杆)：在可去的格子间移动",
                "Keys Move", "Enter、空格 (A)：移动到那里，或按下选中的按钮",
                "Keys Undo", "Z、Ctrl+Z (X)：撤销",
                "Keys Hint", "H (Y)：提示；Shift+H：从这里走的下一步",
                "Keys Restart", "R：重新开始本关",
                "Keys Music", "M：开关音乐",
                "Keys Back", "Esc (B)：返回",
                "No Way From Here", "从这里无解：请撤销或重新开始",
            }),
            ("tchinese", new[]
            {
                "Name", "繁體中文",
                "Learn to Stack", "了解如何堆疊",
                "Flip It", "翻轉",
                "Jump Up", "跳動",
                "The Partitioner", "分割",
                "Do Swap", "交換",
                "God Tile", "上帝拼貼",
                "Interchange Arena", "交換競技場",
                "Journey Ends", "旅程結束",
                "CONGRATULATIONS!", "恭喜！",
                "Completed", "已完成",
                "New Book Unlocked", "New Book Unlocked",
                "Cloud Service Enabled!", "雲端服務開啟!",
                "Cloud Service Disabled!", "雲端服務關閉!",
                "Power Saver Mode On", "省電模式開啟",
                "Power Saver Mode Off", "省電模式關閉",
                "Music On", "音樂開啟",
                "Music Off", "音樂關閉",
                "Sound On", "聲音開啟",
                "Sound Off", "聲音關閉",
                "Best With Headphones", "建議佩戴耳機",
                "Progress Not Kept", "無法儲存進度",
                "Keys", "鍵盤和手把",
                "Keys Pick", "Tab、Shift+Tab (RB、LB)、1–4：選擇棋子",
                "Keys Walk", "方向鍵 (十字鍵、搖桿)：在可去的格子間移動",
                "Keys Move", "Enter、空白鍵 (A)：移動到那裡，或按下選取的按鈕",
                "Keys Undo", "Z、Ctrl+Z (X)：復原",
                "Keys Hint", "H (Y)：提示；Shift+H：從這裡走的下一步",
                "Keys Restart", "R：重新開始本關",
                "Keys Music", "M：開關音樂",
                "Keys Back", "Esc (B)：返回",
                "No Way From Here", "從這裡無解：請復原或重新開始",
            }),
        };
    }
}
