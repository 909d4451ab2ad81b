-- Which game role runs a match: at its start a game role ends only the matches it left running itself.
ALTER TABLE matches ADD COLUMN host TEXT;
-- Fees are looked for by time when a start stopped between taking them and storing its match.
CREATE INDEX IF NOT EXISTS gold_ledger_fees ON gold_ledger (at) WHERE reason = 'MatchFee';
