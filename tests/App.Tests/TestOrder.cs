// The demos build whole game scenes, and the game's class-wide notices (a ground block opened, a
// house completed) reach every scene in the process: two demo scenes stepping at once on two test
// threads would hear each other. Test classes here run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
