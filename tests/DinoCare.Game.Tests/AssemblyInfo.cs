// The game keeps single instances in statics (managers, the delayed-call object) and the engine keeps a
// current runtime, so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
