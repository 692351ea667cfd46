// The game keeps some notices class-wide (a house's completion, a chunk's opening), as the game
// itself has one scene. Test classes running side by side would hear each other's scenes, so the
// classes of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
