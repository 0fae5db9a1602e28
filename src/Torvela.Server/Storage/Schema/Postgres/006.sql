-- The entries handed to one player: a contest fetch orders the round's entries by whether this
-- player had each, which without this index reads every player's handouts.
CREATE INDEX IF NOT EXISTS contest_handouts_by_account ON contest_handouts(account_id, entry_id);
