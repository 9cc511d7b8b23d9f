// Scenes run game worlds whose managers and static events are single-instance, as in the game:
// test classes take turns, so one world's callbacks never reach another's.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
