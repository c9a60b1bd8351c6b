namespace DinoCare.Gallery;

/// <summary>What the gallery's captions call the species, genes, clips and worlds, in Chinese and in English.</summary>
public static class GalleryNames
{
    /// <summary>Species names by species index (Raptor, Steg, Rex, Trike).</summary>
    public static readonly (string Chinese, string English)[] Species =
    [
        ("迅猛龙", "Velociraptor"), ("剑龙", "Stegosaurus"), ("霸王龙", "Tyrannosaurus rex"), ("三角龙", "Triceratops"),
    ];

    /// <summary>Gene names by gene index (Toxic, Camo, Bio).</summary>
    public static readonly (string Chinese, string English)[] Genes =
    [
        ("毒素基因", "Toxic gene"), ("变色基因", "Camo gene"), ("发光基因", "Bio gene"),
    ];

    private static readonly Dictionary<string, (string Chinese, string English)> ClipSuffixes = new(StringComparer.Ordinal)
    {
        ["_Walk_Forward"] = ("向前走", "walk"),
        ["_Run_Forward"] = ("向前跑", "run"),
        ["_Idle_Default"] = ("站着呼吸", "idle"),
        ["_Idle_Look"] = ("东张西望", "look round"),
        ["_Idle_Sniff"] = ("嗅一嗅", "sniff"),
        ["_Idle_Tail"] = ("摇尾巴", "tail wag"),
        ["_Nap_Start"] = ("躺下", "lie down"),
        ["_Nap"] = ("打盹", "nap"),
        ["_Nap_End"] = ("醒来", "wake up"),
        ["_Listen"] = ("聆听", "listen"),
        ["_Interact_Happy"] = ("开心", "happy"),
        ["_Interact_Love"] = ("亲昵", "love"),
        ["_Interact_Shy"] = ("害羞", "shy"),
        ["_Interact_Grumpy"] = ("生气", "grumpy"),
        ["_Eat"] = ("吃东西", "eat"),
        ["_Eat_Aggressive"] = ("狼吞虎咽", "eat greedily"),
        ["_Refuse"] = ("拒绝", "refuse"),
        ["_Play_Ball"] = ("玩球", "play ball"),
        ["_Play_Chase"] = ("追逐", "chase"),
        ["_Attack"] = ("攻击", "attack"),
        ["_Attack_Heavy"] = ("重击", "heavy attack"),
        ["_Hit"] = ("被击中", "hit"),
        ["_Win"] = ("获胜", "win"),
        ["_Lose"] = ("落败", "lose"),
        ["_Roar"] = ("吼叫", "roar"),
    };

    /// <summary>The clip <paramref name="clipName"/> of the species with <paramref name="prefix"/> in words; the bare suffix when it has no words yet.</summary>
    public static (string Chinese, string English) Clip(string prefix, string clipName)
    {
        var suffix = clipName.StartsWith(prefix, StringComparison.Ordinal) ? clipName[prefix.Length..] : clipName;
        return ClipSuffixes.TryGetValue(suffix, out var words) ? words : (suffix.Trim('_'), suffix.Trim('_').Replace('_', ' '));
    }
}
