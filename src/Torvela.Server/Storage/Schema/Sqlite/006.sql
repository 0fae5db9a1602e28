-- Nothing: this step of the PostgreSQL schema adds an index of the handouts by player, which
-- SQLite does without, since it looks each entry's handout up by its key. The steps of the two
-- schemas keep the same numbers.
SELECT 1;
