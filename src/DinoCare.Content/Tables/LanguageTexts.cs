/*
 * Holds the text table and turns it into rows for the JSON file "language". DataTables.Build
 * reaches Rows through its table switch, and the entries go out in the order they stand here, with
 * nothing sorting them or checking for a repeated id. Ids have gaps, such as 8, 19 and 20, so an
 * id is not a position in the list. Species texts follow the fossil index (23 + fossil for the
 * name, 27 + fossil for the description), but gene texts do not: titles 31, 32, 33 belong to genes
 * 1, 0, 2, and the new-dinosaur texts 40, 41, 42 to genes 0, 2, 1.
 */
namespace DinoCare.Content.Tables;

/// <summary>
/// The game's texts in Chinese and English by id. Texts shown through a format call take "{0}" and no "[n]"
/// (the format call keeps "[n]" as it stands); the others may break lines with "[n]".
/// </summary>
internal static class LanguageTexts
{
    /// <summary>The ids whose text is a format pattern with one argument.</summary>
    public static readonly IReadOnlySet<int> FormatIds = new HashSet<int> { 5, 14, 47, 58, 60, 65 };

    /// <summary>(id, Chinese, English, note for the table's editors), in id order.</summary>
    public static readonly IReadOnlyList<(int Id, string Ch, string En, string Note)> Entries =
    [
        (1, "点击大门，进入恐龙乐园", "Tap the gate to enter the park", "gate: hint under the gate"),
        (2, "DNA实验室", "DNA Lab", "park: button to the DNA lab"),
        (3, "育养室", "Nursery", "park: button to the nursery"),
        (4, "放生", "Release", "park: release button"),
        (5, "确定要放生{0}吗？放生后它会回到大自然，你可以再创造一只新的恐龙。", "Release {0}? It will return to the wild, and you can create a new dinosaur.", "release dialog: question, {0} = the dinosaur's name"),
        (6, "再想想", "Keep it", "release dialog: cancel button"),
        (7, "放生", "Release", "release dialog: confirm button"),
        (9, "选择化石", "Choose fossil", "lab: fossil select button"),
        (10, "正在读取化石DNA……", "Reading the fossil's DNA...", "lab: sequencing caption"),
        (11, "DNA序列不完整！", "The DNA sequence is incomplete!", "lab: error after sequencing"),
        (12, "序列有缺口，需要补全基因", "Gaps in the sequence: add a gene", "lab: sequencing-failed caption"),
        (13, "左右滑动选择基因，向下滑动放入基因", "Swipe sideways to choose a gene,[n]swipe down to load it", "lab: gene hint"),
        (14, "合成进度 {0}%", "Synthesis {0}%", "lab: progress, {0} = percent"),
        (15, "恐龙诞生啦！", "Your dinosaur has hatched!", "lab: creation complete"),
        (16, "给你的恐龙起个名字吧", "Name your dinosaur", "name dialog: title"),
        (17, "请输入名字", "Enter a name", "name dialog: placeholder"),
        (18, "确定", "OK", "name dialog: OK button"),
        (21, "转盘转到玩具时点击，让它停下！", "Tap when the wheel reaches the toy!", "toy wheel: description"),
        (22, "快速点击，帮恐龙抢到食物！", "Tap fast to grab the food!", "food grab: description"),
        (23, "迅猛龙", "Velociraptor", "lab: species name of fossil 0"),
        (24, "剑龙", "Stegosaurus", "lab: species name of fossil 1"),
        (25, "霸王龙", "Tyrannosaurus rex", "lab: species name of fossil 2"),
        (26, "三角龙", "Triceratops", "lab: species name of fossil 3"),
        (27, "迅猛龙体型不大，却是敏捷的猎手。它奔跑飞快，后脚上长着一只弯弯的镰刀爪，常常成群结队地行动。", "The velociraptor was small but a quick, clever hunter. It ran fast, carried a curved sickle claw on each foot and often hunted in packs.", "lab: description of fossil 0"),
        (28, "剑龙是温和的植食恐龙。它的背上竖着两排大骨板，尾巴末端的尖刺能把敌人吓跑。", "The stegosaurus was a gentle plant-eater. Two rows of large plates stood along its back, and the spikes on its tail kept enemies away.", "lab: description of fossil 1"),
        (29, "霸王龙是最有名的大型肉食恐龙。它的头又大又重，咬合力惊人，前肢却非常短小。", "The tyrannosaurus is the most famous of the great meat-eaters. Its head was huge and its bite tremendous, yet its arms were tiny.", "lab: description of fossil 2"),
        (30, "三角龙头上长着三只角和一面宽大的颈盾。它吃植物，遇到危险时会低头用角冲撞。", "The triceratops had three horns and a broad frill on its head. It ate plants and, when threatened, lowered its head and charged.", "lab: description of fossil 3"),
        (31, "变色基因", "Camo gene", "lab: title of gene 1"),
        (32, "毒素基因", "Toxic gene", "lab: title of gene 0"),
        (33, "发光基因", "Bio gene", "lab: title of gene 2"),
        (34, "来自变色动物的基因。它让皮肤长出斑驳的花纹，帮助恐龙藏身于森林之中。", "A gene from colour-changing animals. It gives the skin a mottled pattern that helps the dinosaur hide in the forest.", "lab: description of gene 1"),
        (35, "来自有毒蛙类的基因。它让皮肤长出鲜艳的斑点，警告别的动物不要靠近。", "A gene from poison frogs. It gives the skin bright spots that warn other animals to keep away.", "lab: description of gene 0"),
        (36, "来自深海发光生物的基因。它让皮肤在黑暗中发出柔和的光芒。", "A gene from glowing deep-sea creatures. It makes the skin shine softly in the dark.", "lab: description of gene 2"),
        (40, "这只恐龙带着毒素基因，身上布满鲜艳的斑点。它脾气有点急，可对你却十分忠诚。", "This dinosaur carries the toxic gene and is covered in bright spots. It has a quick temper but is loyal to you.", "lab: new dinosaur, gene 0"),
        (41, "这只恐龙带着发光基因，身上的花纹会发出柔和的光。到了夜晚，它就是乐园里最亮的星。", "This dinosaur carries the bio gene, and its markings glow softly. At night it is the brightest star of the park.", "lab: new dinosaur, gene 2"),
        (42, "这只恐龙带着变色基因，花纹能和树林融为一体。它喜欢躲起来，再突然跳出来吓你一跳。", "This dinosaur carries the camo gene, and its pattern blends into the trees. It loves to hide and then jump out to surprise you.", "lab: new dinosaur, gene 1"),
        (43, "基因已就位，长按按钮开始合成", "Gene loaded: press and hold the button", "lab: gene-ready caption"),
        (47, "正在加载 {0}%", "Loading {0}%", "splash: progress, {0} = percent with one decimal"),
        (48, "松手太早了，合成失败！", "You let go too soon: synthesis failed!", "lab: error when the press ends early"),
        (49, "这个名字不能用，请换一个", "That name can't be used. Please try another", "name dialog: empty or refused name"),
        (50, "双击恐龙，和它亲近一下", "Double-tap your dinosaur to say hello", "nursery guide: step 1"),
        (51, "选一个玩具，陪它玩耍", "Pick a toy to play together", "nursery guide: step 2"),
        (52, "选一份食物，喂饱它", "Pick a treat to feed it", "nursery guide: step 3"),
        (53, "左右拖动，看看整个乐园", "Drag sideways to look around the park", "park guide: step 1"),
        (54, "双击乐园，叫一只恐龙过来", "Double-tap to call a dinosaur over", "park guide: step 2"),
        (55, "左右滑动，转动基因转盘", "Swipe sideways to turn the gene wheel", "lab guide: step 1"),
        (56, "向下滑动，把基因放进去", "Swipe down to load the gene", "lab guide: step 2"),
        (57, "长按按钮，合成你的恐龙", "Press and hold the button to create your dinosaur", "lab guide: step 3"),
        (58, "抢食成功！活力 +{0}", "Food grabbed! Vitality +{0}", "food grab: success, {0} = vitality bonus"),
        (60, "玩得真开心！亲密度 +{0}", "What fun! Loyalty +{0}", "toy wheel: success, {0} = loyalty bonus"),
        (61, "成功可获得额外奖励", "Win for a bonus", "mini-games: bonus line"),
        (62, "点击屏幕开始", "Tap the screen to start", "mini-games: hint line"),
        (63, "名字不能超过12个字符", "A name has at most 12 characters", "name dialog: name too long"),
        (65, "当前使用移动网络，更新需要下载{0}，是否继续？", "You are on mobile data. The update needs {0}. Download now?", "splash: metered network, {0} = download size"),
        (66, "退出", "Quit", "splash: cancel button of the prompt"),
        (67, "下载", "Download", "splash: OK button of the prompt"),
        (68, "无法连接服务器，请检查网络后重试", "Can't reach the server. Check your connection and try again.", "server unreachable: message"),
        (69, "重试", "Retry", "server unreachable: retry button"),
        (70, "存储空间不足，还需要{0}的可用空间。请清理后重试", "Not enough disk space: {0} more is needed. Free some space and try again.", "download: disk full, {0} = space needed"),
        (80, "服务器拒绝了游戏的请求，请稍后重试", "The server answered but refused the game's request. Please try again later.", "server refused: message"),
        (90, "成功啦！", "You did it!", "mini-game banners: success caption"),
        (91, "差一点！", "So close!", "mini-game banners: failure caption"),
        (100, "恐龙图鉴", "Dinosaurs", "viewer: title"),
        (101, "返回", "Back", "viewer: back to the park"),
        (130, "要离开恐龙乐园吗？你的恐龙会在这里等你回来。", "Leave the dinosaur park? Your dinosaur will wait here for you.", "quit dialog (Esc at the park): question"),
        (131, "留下", "Stay", "quit dialog: cancel button"),
        (132, "离开", "Leave", "quit dialog: confirm button"),
    ];

    /// <summary>
    /// Builds one new row per entry on each call, so a caller may change the list it gets without
    /// touching Entries. The chained calls fix the member order in the file: entry 18 becomes id
    /// 18, ch "确定", en "OK", note "name dialog: OK button". The note is written to the file along
    /// with the texts. FormatIds is not part of the output, so a change to that set leaves the
    /// table's bytes as they are. Placeholders and "[n]" marks are copied as plain text; nothing is
    /// formatted or replaced at this point.
    /// </summary>
    public static List<TableRow> Rows() =>
        Entries.Select(e => new TableRow().Int("id", e.Id).Str("ch", e.Ch).Str("en", e.En).Str("note", e.Note)).ToList();
}
