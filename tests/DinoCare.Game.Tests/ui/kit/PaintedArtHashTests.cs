/*
 * Compares pictures painted in code with recorded fingerprints. BuildSprites maps a prefixed name
 * to a function that fetches the sprite, Names hands those names to the theory, and each test run
 * fetches one sprite, hashes its pixels and looks up the recorded text under the same name in
 * Expected. The two tables must therefore use identical keys: a sprite added to one needs its
 * entry in the other.
 */
using System.Security.Cryptography;
using DinoCare.Engine.UI;
using DinoCare.Game;
using Xunit;

namespace DinoCare.Game.Tests.UI.Kit;

/// <summary>
/// Every picture the park, nursery and lab screens and the kit's icons paint in code, pinned pixel for pixel:
/// the MD5 of each sprite's RGBA bytes as painted today. A change to the shared painting code that moves a single pixel of any
/// of them fails here.
/// </summary>
public class PaintedArtHashTests
{
    /// <summary>
    /// Holds functions and not sprites, so building the table and listing the names asks for no
    /// picture; a sprite that cannot be painted fails its own test and leaves the rest of the table
    /// usable.
    /// </summary>
    private static readonly Dictionary<string, Func<Sprite?>> Sprites = BuildSprites();

    /// <summary>
    /// Builds 88 entries: 16 listed by hand, 6 from the dna loop and 66 from the nursery loop.
    /// </summary>
    private static Dictionary<string, Func<Sprite?>> BuildSprites()
    {
        // The prefix before the colon keeps equal names from different sources apart, as with
        // hud:ring and dna:ring. Entries are set through the indexer, so a repeated key would
        // silently replace the earlier function and not throw.
        var all = new Dictionary<string, Func<Sprite?>>(StringComparer.Ordinal)
        {
            ["hud:helix"] = () => HudArt.Helix,
            ["hud:house"] = () => HudArt.House,
            ["hud:footprint"] = () => HudArt.Footprint,
            ["hud:sound"] = () => HudArt.Sound,
            ["hud:mute"] = () => HudArt.Mute,
            ["hud:quit"] = () => HudArt.Quit,
            ["hud:hand"] = () => HudArt.Hand,
            ["hud:arrow"] = () => HudArt.Arrow,
            ["hud:arrow_left"] = () => HudArt.ArrowLeft,
            ["hud:ring"] = () => HudArt.Ring,
            ["hud:spark"] = () => HudArt.Spark,
            ["dna:ring"] = () => DnaArt.Ring,
            ["dna:disc"] = () => DnaArt.Disc,
            ["dna:error"] = () => DnaArt.Error,
            ["kit:download"] = () => LookIcons.Download,
            ["kit:play"] = () => LookIcons.Play,
        };
        // These names are used exactly as written, with no suffix added, which is why
        // dna_button_lift_g has to be listed beside dna_button_lift.
        foreach (string name in new[] { "dna_fossil_0", "dna_fossil_1", "dna_fossil_2", "dna_fossil_3", "dna_button_lift", "dna_button_lift_g" })
        {
            // The function keeps the name of its own round, because foreach gives each iteration a
            // new variable; with one shared variable every entry would fetch the last picture.
            all["dna:" + name] = () => DnaArt.Get(name);
        }

        // Base names only, 23 written out and 10 digits from nursery_num_0 to nursery_num_9. Do
        // not add a name ending in _g here, since the loop below appends that suffix itself.
        string[] nursery =
        [
            "btn_left", "btn_right", "icon_toys", "icon_treats",
            "nursery_text_toys", "nursery_text_toys_cn", "nursery_text_treats", "nursery_text_treats_cn",
            "nursery_toy_ball", "nursery_toy_rope", "nursery_toy_bone",
            "nursery_treat_meat", "nursery_treat_egg", "nursery_treat_fern",
            "nursery_empty", "nursery_icon_back", "nursery_icon_energy", "nursery_icon_vitality", "nursery_icon_loyalty",
            "dino_shadow_0", "dino_shadow_1", "dino_shadow_2", "dino_shadow_3",
            .. Enumerable.Range(0, 10).Select(d => "nursery_num_" + d),
        ];
        foreach (string name in nursery)
        {
            // Each base name gives two entries, so the 33 names become 66: nursery_toy_ball, for
            // example, is checked as nursery:nursery_toy_ball and as nursery:nursery_toy_ball_g.
            all["nursery:" + name] = () => NurseryArt.Painted(name);
            all["nursery:" + name + "_g"] = () => NurseryArt.Painted(name + "_g");
        }

        return all;
    }

    /// <summary>
    /// Each value is width, x, height, a colon and the MD5 in lower-case hex, the very text the
    /// test puts together. The _cn labels record the same hashes as the labels without _cn, and so
    /// do their _g forms, so a change that makes such a pair differ fails as well. When a picture
    /// is changed on purpose, its entry here has to change with it; a shared painting routine can
    /// affect many entries at once.
    /// </summary>
    private static readonly Dictionary<string, string> Expected = new(StringComparer.Ordinal)
    {
        ["dna:disc"] = "400x400:0ee5d98273e1800129af3971de5aa8bb",
        ["dna:dna_button_lift"] = "176x176:4022c5e5f6fef7e7feec4749bc0f7190",
        ["dna:dna_button_lift_g"] = "176x176:a10810b9f492832859248657578fd498",
        ["dna:dna_fossil_0"] = "440x440:f5fca57137e0a543453c3710a920a690",
        ["dna:dna_fossil_1"] = "440x440:e4d14a4cd92e9a2b4d5b831ce30f3bb9",
        ["dna:dna_fossil_2"] = "440x440:10668e9274098b5d98a1ded51510b3c9",
        ["dna:dna_fossil_3"] = "440x440:ae565f355be8a620638d84e9905d6912",
        ["dna:error"] = "192x192:c761f4b82916d2b58dbafa147b42ad1a",
        ["dna:ring"] = "400x400:85c601d504f9497269eaff22b170eb9c",
        ["hud:arrow"] = "96x96:32da5c6e2d477a23fd9e1ffc96258f1d",
        ["hud:arrow_left"] = "96x96:4e45c2abdf8a2c59f283970050817470",
        ["hud:footprint"] = "128x128:f1bb41c48ac1169ab7c58a8f984d9791",
        ["hud:hand"] = "192x192:c9fd1bd2458a6a83c276716b3f2af68a",
        ["hud:helix"] = "128x128:2b815ef1e9deae16fabee5ec97ccdeef",
        ["hud:house"] = "128x128:f4f552fd44dfcaa26413cee44084c360",
        ["hud:mute"] = "128x128:f5ee533574d4fe5a623ed930d43bb918",
        ["hud:quit"] = "128x128:2facf8ebf47a4237dd601e77e4176d18",
        ["hud:ring"] = "256x256:80db51571619ae0f17b745df9c174f70",
        ["hud:sound"] = "128x128:8c25b4b2ef4e6490ca47636674c6a205",
        ["hud:spark"] = "64x64:58b152106e40f52be7cd4a3c38a47219",
        ["kit:download"] = "192x192:7d28e74937f74f5a5524922eb8bb218c",
        ["kit:play"] = "48x48:e34dfb4d78f834b4aff0715202ae62e7",
        ["nursery:btn_left"] = "256x256:d5b7914b1cdee67dcfd22a3739d04c1d",
        ["nursery:btn_left_g"] = "256x256:45ed648f70eefb57c94911a4774e614c",
        ["nursery:btn_right"] = "256x256:161d49309ceb043bafd912f5afccc771",
        ["nursery:btn_right_g"] = "256x256:654681c632f761e40b10bcfa4ba04c00",
        ["nursery:dino_shadow_0"] = "192x128:2ac9a347e16d31ff9c973c7ee678db70",
        ["nursery:dino_shadow_0_g"] = "192x128:bdd492cd178bb28b35ae699023d3d4a4",
        ["nursery:dino_shadow_1"] = "192x128:4b629cdefd074a701fedb14c8e85ed6f",
        ["nursery:dino_shadow_1_g"] = "192x128:e3a2f6545e61ca7665003b5b9afdfe4c",
        ["nursery:dino_shadow_2"] = "192x128:8afd9d5f468c4f0fda2bf748f1835e4a",
        ["nursery:dino_shadow_2_g"] = "192x128:da18eace5df9922c14703092843806dd",
        ["nursery:dino_shadow_3"] = "192x128:9cc305e75405292799822639f51c5ffb",
        ["nursery:dino_shadow_3_g"] = "192x128:f2d03b1484d89bd288437ccb78ff718a",
        ["nursery:icon_toys"] = "192x192:c52be07702d5692ad6d950dafb3ce62f",
        ["nursery:icon_toys_g"] = "192x192:cb23555e877af6d3dc9a01bf2e500ddc",
        ["nursery:icon_treats"] = "192x192:4c740a991be87c08ee592f9dca02bb75",
        ["nursery:icon_treats_g"] = "192x192:bddcb868123fdcf50028f9d1ffc70245",
        ["nursery:nursery_empty"] = "64x64:1c6ee88b686bb88977c63f14dac41d6f",
        ["nursery:nursery_empty_g"] = "64x64:550ce8c72471b52358310a50cb08bc2f",
        ["nursery:nursery_icon_back"] = "128x128:34ef4a8fd23aa8b3638257236e219c6b",
        ["nursery:nursery_icon_back_g"] = "128x128:0ae4f133fe10dcf71b7bbcd331595199",
        ["nursery:nursery_icon_energy"] = "96x96:a684983ff23eaf65d8b61b083ea2d4c8",
        ["nursery:nursery_icon_energy_g"] = "96x96:258ee04c44dbcafca4278a88d3ad3873",
        ["nursery:nursery_icon_loyalty"] = "96x96:77f2678fa2e3aa46f22b9177256b69d6",
        ["nursery:nursery_icon_loyalty_g"] = "96x96:6e743706dd608fad370455adb3f4e1b0",
        ["nursery:nursery_icon_vitality"] = "96x96:de28a195c9869586e847368631002b18",
        ["nursery:nursery_icon_vitality_g"] = "96x96:27df9d71af3f227d8368f0997d56b821",
        ["nursery:nursery_num_0"] = "64x96:6b977411c623edf9f3c26f1b092632a7",
        ["nursery:nursery_num_0_g"] = "64x96:22e73f593f673bc1aae3a121697aba1c",
        ["nursery:nursery_num_1"] = "64x96:d68cfbb9c4c0120c0f37ae4b445ba609",
        ["nursery:nursery_num_1_g"] = "64x96:e165214a825e5c06e9643f77b05a984f",
        ["nursery:nursery_num_2"] = "64x96:e6ffbce235586ae4837f44f97d85a66a",
        ["nursery:nursery_num_2_g"] = "64x96:ed3ea0c619f1346b8a5538b44ce2b1f2",
        ["nursery:nursery_num_3"] = "64x96:279b197ec02c783c4afdadbc4a702976",
        ["nursery:nursery_num_3_g"] = "64x96:d6ab01b91a5694d5be68cca8a8fb1639",
        ["nursery:nursery_num_4"] = "64x96:3b5b45c94996fb226aa252ffe0acfc2f",
        ["nursery:nursery_num_4_g"] = "64x96:77f51726107f8082a18a663c2c11ebe1",
        ["nursery:nursery_num_5"] = "64x96:dc81cdc5c0e1cf0a86a2888f444fa6d2",
        ["nursery:nursery_num_5_g"] = "64x96:b73a25a6c53e342f04f04bed96be6c2f",
        ["nursery:nursery_num_6"] = "64x96:1274111d367b53b4f331d5024987034f",
        ["nursery:nursery_num_6_g"] = "64x96:2644d3f66378bacb13ced4c1d9e8625c",
        ["nursery:nursery_num_7"] = "64x96:29a437773e4aa0abd6e86f1bc0954d09",
        ["nursery:nursery_num_7_g"] = "64x96:167137ca99fa8919da2655dfe79f213a",
        ["nursery:nursery_num_8"] = "64x96:d6c06e2bd8191a37b53440d58ef24691",
        ["nursery:nursery_num_8_g"] = "64x96:f8c56d15339c0461fc588a083d3ac261",
        ["nursery:nursery_num_9"] = "64x96:586050c2aa1889f3e1e7c6721a096d4b",
        ["nursery:nursery_num_9_g"] = "64x96:7acbc18c2c4598c48931a0b090564123",
        ["nursery:nursery_text_toys"] = "256x80:2fe2bd8cddb668bbc19466fef2bb3ef6",
        ["nursery:nursery_text_toys_cn"] = "256x80:2fe2bd8cddb668bbc19466fef2bb3ef6",
        ["nursery:nursery_text_toys_cn_g"] = "256x80:bdf719fe9c8819eed9f276efb9d5e5ae",
        ["nursery:nursery_text_toys_g"] = "256x80:bdf719fe9c8819eed9f276efb9d5e5ae",
        ["nursery:nursery_text_treats"] = "256x80:7b17047d67e48ec61ee2eddd73874910",
        ["nursery:nursery_text_treats_cn"] = "256x80:7b17047d67e48ec61ee2eddd73874910",
        ["nursery:nursery_text_treats_cn_g"] = "256x80:433983d4488c8e3af5703b568bac40f7",
        ["nursery:nursery_text_treats_g"] = "256x80:433983d4488c8e3af5703b568bac40f7",
        ["nursery:nursery_toy_ball"] = "160x160:350068bbe62afabe122438532aadcb55",
        ["nursery:nursery_toy_ball_g"] = "160x160:09f12447c3c6afecb83abb2e28c0f712",
        ["nursery:nursery_toy_bone"] = "160x160:5432220f0e3a75dfaf4686a95f6e63cb",
        ["nursery:nursery_toy_bone_g"] = "160x160:8648b7fd4b5d2cc91c919850271e9f8f",
        ["nursery:nursery_toy_rope"] = "160x160:7e0b670d2732c02a9c3c2fa66d810a14",
        ["nursery:nursery_toy_rope_g"] = "160x160:a240165fa2997b52c7cbde4b1713c220",
        ["nursery:nursery_treat_egg"] = "160x160:cd04709d050c83e27ab591aa7a6c71db",
        ["nursery:nursery_treat_egg_g"] = "160x160:2d091f4b71872c94567beb24add2a8c1",
        ["nursery:nursery_treat_fern"] = "160x160:404d60f95f7c7d529d0420118f65820e",
        ["nursery:nursery_treat_fern_g"] = "160x160:bcf99e5300dbab5b955163eb2d89fc57",
        ["nursery:nursery_treat_meat"] = "160x160:2bcda2b3b630b83e682b396f0fa99cea",
        ["nursery:nursery_treat_meat_g"] = "160x160:827a86b266d73d63fb249f1f7667ce2f",
    };

    /// <summary>
    /// Passes on the keys alone: a plain string identifies each case in the test results, and the
    /// sprite is fetched only once that case runs.
    /// </summary>
    public static TheoryData<string> Names() => [.. Sprites.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void Painted_sprite_pixels_match_their_recorded_hash(string name)
    {
        // The call fetches the picture here, inside the test, so an exception while painting is
        // reported under this sprite's name.
        var sprite = Sprites[name]();
        // The functions may return null, for instance for a name the art class does not know; this
        // reports it plainly before the texture is used.
        Assert.NotNull(sprite);
        // Covers the whole pixel array, transparent pixels included, so a changed colour under
        // zero alpha counts as a change too. The lower-case form matters, because the comparison
        // below is case-sensitive.
        string hash = Convert.ToHexStringLower(MD5.HashData(sprite.Texture.Pixels));
        // A name with no recorded entry gives null, so a new sprite fails and the message shows
        // its actual size and hash. The size is part of the text because the hash sees only a run
        // of bytes: a 64x96 and a 96x64 picture both have 24576 of them and could hash alike.
        Assert.Equal(Expected.GetValueOrDefault(name), $"{sprite.Texture.Width}x{sprite.Texture.Height}:{hash}");
    }
}
