-- A rose's generation: 0 for a rose with no parents (starters, roses of exchange codes), and one more
-- than the higher of its parents' for a fused rose. Kept with the rose, written when it is fused; the
-- roses of before this version get theirs right after this SQL, in the same transaction
-- (GenerationBackfill).
ALTER TABLE roses ADD COLUMN generation INTEGER NOT NULL DEFAULT 0;
-- The children of a rose are found by either parent: roses_parents serves parent1.
CREATE INDEX roses_parent2 ON roses (parent2);
