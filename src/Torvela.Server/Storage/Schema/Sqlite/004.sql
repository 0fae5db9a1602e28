-- Whether a vote counts towards the entry's likes (it does when the voter's account is
-- established), and an entry's exposure as the number of players it was handed to, which a
-- player fetching again does not raise.
ALTER TABLE contest_votes ADD COLUMN counted INTEGER NOT NULL DEFAULT 1;
UPDATE contest_entries SET shown = (SELECT COUNT(*) FROM contest_handouts h WHERE h.entry_id = contest_entries.id);
