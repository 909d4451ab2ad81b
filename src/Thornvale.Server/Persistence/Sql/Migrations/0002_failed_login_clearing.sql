-- A successful log-in clears the failures of its name but not of the address they came from.
ALTER TABLE failed_logins ADD COLUMN name_cleared INTEGER NOT NULL DEFAULT 0;
