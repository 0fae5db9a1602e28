-- Contest entries (one per account and round; a round is named by its start), which entry was
-- handed to whom, the votes, the rounds settled and what each place won.
CREATE TABLE contest_entries (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    round_start INTEGER NOT NULL,
    round_end INTEGER NOT NULL,
    account_id INTEGER NOT NULL REFERENCES accounts(id),
    nickname TEXT NOT NULL,
    costume TEXT NOT NULL,
    likes INTEGER NOT NULL DEFAULT 0,
    shown INTEGER NOT NULL DEFAULT 0,
    created_at INTEGER NOT NULL,
    UNIQUE (round_start, account_id)
);
CREATE INDEX contest_entries_by_round ON contest_entries(round_start, shown);
CREATE INDEX contest_entries_by_end ON contest_entries(round_end);
CREATE TABLE contest_handouts (
    entry_id INTEGER NOT NULL REFERENCES contest_entries(id),
    account_id INTEGER NOT NULL REFERENCES accounts(id),
    last_at INTEGER NOT NULL,
    PRIMARY KEY (entry_id, account_id)
);
CREATE TABLE contest_votes (
    entry_id INTEGER NOT NULL REFERENCES contest_entries(id),
    account_id INTEGER NOT NULL REFERENCES accounts(id),
    at INTEGER NOT NULL,
    PRIMARY KEY (entry_id, account_id)
);
CREATE INDEX contest_votes_by_account ON contest_votes(account_id);
CREATE TABLE contest_rounds (
    round_start INTEGER PRIMARY KEY,
    round_end INTEGER NOT NULL,
    settled_at INTEGER NOT NULL
);
CREATE TABLE contest_awards (
    round_start INTEGER NOT NULL REFERENCES contest_rounds(round_start),
    place INTEGER NOT NULL,
    entry_id INTEGER NOT NULL REFERENCES contest_entries(id),
    account_id INTEGER NOT NULL REFERENCES accounts(id),
    item_index INTEGER NOT NULL,
    granted INTEGER NOT NULL,
    at INTEGER NOT NULL,
    PRIMARY KEY (round_start, place)
);
