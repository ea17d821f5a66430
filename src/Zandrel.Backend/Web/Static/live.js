// Keeps the leaderboards page's tables up to date: every few seconds each table asks the read API for its rows
// (GET /api/leaderboards/{statistic} for a mode's time attack, GET /api/stages/{mode}/{stage} for the stage it
// shows; revalidated with their ETags, so an unchanged board costs a 304) and, when they changed, rebuilds its rows
// with the same markup the server renders. A stage picked from a mode's eggs is fetched in place, so each mode keeps
// its own stage. Text goes in as text only. The page works the same without this script: the eggs are links that
// load the page with that stage, and the tables show the boards as they were when the page was loaded.
"use strict";

(() => {
  const intervalMs = 5000;
  const tints = 5;
  const tables = Array.from(document.querySelectorAll("table.scores[data-statistic], table.stage-scores[data-mode]"));
  if (tables.length === 0 || typeof fetch !== "function") return;

  const language = document.documentElement.lang || "en";
  let regionNames = null;
  try {
    regionNames = new Intl.DisplayNames([language], { type: "region" });
  } catch {
    regionNames = null;
  }

  // Country names as the server wrote them, so rows that arrive later read the same; other codes by the browser.
  const countries = new Map();
  for (const row of document.querySelectorAll("tr[data-country]")) {
    const name = row.querySelector(".country");
    if (row.dataset.country && name) countries.set(row.dataset.country, name.textContent);
  }

  function countryName(code) {
    if (!code) return "";
    if (countries.has(code)) return countries.get(code);
    try {
      return (regionNames && regionNames.of(code)) || code;
    } catch {
      return code;
    }
  }

  function element(tag, className, parent) {
    const made = document.createElement(tag);
    if (className) made.className = className;
    if (parent) parent.append(made);
    return made;
  }

  function buildRow(entry, table) {
    const rank = entry.Position + 1;
    const row = element("tr", "tint-" + ((rank - 1) % tints));
    row.dataset.player = entry.PlayerId;
    row.dataset.country = entry.Country || "";
    element("span", "badge", element("td", "rank", row)).textContent = String(rank);
    const who = element("td", "who", row);
    const name = element("a", entry.DisplayName ? "name" : "name unnamed", who);
    name.href = "/players/" + encodeURIComponent(entry.PlayerId);
    name.textContent = entry.DisplayName || table.dataset.unnamed || "";
    // Every row of a stage's board is a proven run; a time-attack row says so itself.
    if (entry.Verified || table.dataset.mode) {
      const mark = element("img", "verified", who);
      mark.src = "/static/art/verified.png";
      mark.width = 64;
      mark.height = 64;
      mark.alt = table.dataset.verified || "";
      mark.title = mark.alt;
    }
    const country = countryName(entry.Country);
    if (country) element("span", "country", who).textContent = country;
    element("td", "score", row).textContent = String(entry.Score);
    return row;
  }

  function address(table) {
    const count = encodeURIComponent(table.dataset.rows || "20");
    if (table.dataset.mode) {
      return "/api/stages/" + encodeURIComponent(table.dataset.mode) + "/" + encodeURIComponent(table.dataset.stage) + "?count=" + count;
    }
    return "/api/leaderboards/" + encodeURIComponent(table.dataset.statistic) + "?start=0&count=" + count;
  }

  async function refresh(table) {
    const asked = address(table);
    const answer = await fetch(asked, {
      cache: "no-cache",
      headers: { Accept: "application/json" },
    });
    if (!answer.ok) return;
    const board = await answer.json();
    // The visitor picked another stage while this one was on its way.
    if (asked !== address(table)) return;
    const entries = Array.isArray(board.Entries) ? board.Entries : [];
    const shown = JSON.stringify(entries);
    if (table.dataset.shown === shown) return;
    table.dataset.shown = shown;
    const body = table.tBodies[0];
    body.replaceChildren(...entries.map((entry) => buildRow(entry, table)));
    const empty = table.parentElement.querySelector(".empty");
    if (empty) empty.hidden = entries.length > 0;
  }

  // A stage egg shows its stage's board in place of the one shown, and the address follows (a reload keeps it).
  for (const picker of document.querySelectorAll(".stage-picker")) {
    const table = picker.parentElement.querySelector("table.stage-scores[data-mode]");
    if (!table) continue;
    picker.addEventListener("click", (event) => {
      const link = event.target instanceof Element ? event.target.closest("a[data-stage]") : null;
      if (!link || event.button !== 0 || event.ctrlKey || event.metaKey || event.shiftKey || event.altKey) return;
      event.preventDefault();
      for (const other of picker.querySelectorAll("a[aria-current]")) other.removeAttribute("aria-current");
      link.setAttribute("aria-current", "page");
      table.dataset.stage = link.dataset.stage;
      delete table.dataset.shown;
      const caption = table.querySelector("caption");
      if (caption && table.dataset.caption) {
        caption.textContent = table.dataset.caption.replace("{0}", link.dataset.stage).replace("{1}", table.dataset.rows || "");
      }
      try {
        history.replaceState(null, "", link.getAttribute("href"));
      } catch {
        // The address stays as it was; the board still changes.
      }
      refresh(table).catch(() => {});
    });
  }

  async function round() {
    if (document.visibilityState !== "hidden") {
      for (const table of tables) {
        try {
          await refresh(table);
        } catch {
          // The server is out of reach for now; the table keeps what it shows and the next round tries again.
        }
      }
    }
    setTimeout(round, intervalMs);
  }

  setTimeout(round, intervalMs);
})();
