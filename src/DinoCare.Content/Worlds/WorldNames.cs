namespace DinoCare.Content.Worlds;

/// <summary>The names the game looks up in the world bundle: the bundle, its templates, child paths and machine parameters.</summary>
public static class WorldNames
{
    /// <summary>The world bundle's id and the name of its scene entry in the catalogue.</summary>
    public const string Bundle = "R6B2";

    public const string Door = "model_door";
    public const string Hud = "model_hud";
    public const string Dna = "model_dna";
    public const string Arm = "model_arm";
    public const string Gene = "model_gene";
    public const string Nursery = "model_nursery";
    public const string Tools = "model_tools";

    /// <summary>Below the gate world: the object carrying the door's state machine.</summary>
    public const string DoorAnimatorPath = "Level/Door/Ani";

    /// <summary>The door's boolean and state that open the gate.</summary>
    public const string DoorOpen = "door_open";

    /// <summary>The door's resting state.</summary>
    public const string DoorClosed = "door_closed";

    /// <summary>The gate camera's boolean and state.</summary>
    public const string CameraMove = "camera_move";

    /// <summary>The gate camera's resting state.</summary>
    public const string CameraRest = "camera_rest";

    /// <summary>The arm's booleans and states.</summary>
    public const string PutIn = "put_in";

    public const string PutOut = "put_out";

    /// <summary>The arm's resting state.</summary>
    public const string ArmIdle = "arm_idle";

    /// <summary>Below an arm: where its gene sample hangs.</summary>
    public const string GeneNode = "gene_node";

    /// <summary>Child of the lab's display stand and of the viewer's turntable that carries the touch controller.</summary>
    public const string TouchController = "TouchController";

    /// <summary>The lab's machine parts, below the lab world.</summary>
    public const string Turntable = "Machine/turntable_bearing";

    public const string DisplayStand = "Machine/dinosaur_node";
    public const string GlassDome = "Machine/glass";
    public const string GeneStrand = "Machine/gene_strand";
    public const string Particles = "Machine/particle";

    /// <summary>The three arm anchors, below the turntable, one per gene, a turntable step (60°) apart.</summary>
    public static readonly IReadOnlyList<string> ArmAnchors = ["arm_node_0", "arm_node_1", "arm_node_2"];

    /// <summary>The gene sample's three looks, in gene order (Toxic, Camo, Bio).</summary>
    public static readonly IReadOnlyList<string> GeneLooks = ["gene_toxic", "gene_camo", "gene_bio"];

    /// <summary>The park's walkable area, below the park world.</summary>
    public const string ParkWalkable = "WalkableArea";

    /// <summary>The nursery's walkable area, below the nursery world.</summary>
    public const string NurseryWalkable = "WalkableArea";

    /// <summary>Every template of the bundle.</summary>
    public static readonly IReadOnlyList<string> Templates = [Door, Hud, Dna, Arm, Gene, Nursery, Tools];
}
