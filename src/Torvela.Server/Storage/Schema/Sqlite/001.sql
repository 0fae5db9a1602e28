-- Accounts with their balance and running job, the items, job counts and outfits they keep, and
-- the ledger row of every balance change.
CREATE TABLE accounts (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    google_id TEXT NOT NULL UNIQUE,
    nickname TEXT NOT NULL,
    security_code TEXT NOT NULL,
    login_key INTEGER NOT NULL DEFAULT -1,
    jewels INTEGER NOT NULL CHECK (jewels >= 0),
    running_job INTEGER NOT NULL DEFAULT -1,
    job_end INTEGER NOT NULL DEFAULT 0,
    today_jobs INTEGER NOT NULL DEFAULT 0,
    today_jobs_day INTEGER NOT NULL DEFAULT 0,
    banned_until INTEGER NULL,
    ban_reason TEXT NULL,
    created_at INTEGER NOT NULL,
    last_login_at INTEGER NULL
);
CREATE TABLE item_states (
    account_id INTEGER NOT NULL REFERENCES accounts(id),
    item_index INTEGER NOT NULL,
    state INTEGER NOT NULL,
    PRIMARY KEY (account_id, item_index)
);
CREATE TABLE job_counts (
    account_id INTEGER NOT NULL REFERENCES accounts(id),
    job_index INTEGER NOT NULL,
    count INTEGER NOT NULL,
    PRIMARY KEY (account_id, job_index)
);
CREATE TABLE outfits (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    account_id INTEGER NOT NULL REFERENCES accounts(id),
    costume TEXT NOT NULL,
    created_at INTEGER NOT NULL
);
CREATE INDEX outfits_by_account ON outfits(account_id, id);
CREATE TABLE ledger (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    account_id INTEGER NOT NULL REFERENCES accounts(id),
    delta INTEGER NOT NULL,
    balance INTEGER NOT NULL,
    reason TEXT NOT NULL,
    at INTEGER NOT NULL
);
CREATE INDEX ledger_by_account ON ledger(account_id, id);
